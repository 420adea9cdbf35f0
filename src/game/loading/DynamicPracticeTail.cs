using System.Numerics;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The end piece of the practice level, attached to the filler piece that was picked.</summary>
public class DynamicPracticeTail : Component
{
    /// <summary>Makes the end piece a child of the target's origin, exactly on it.</summary>
    public void SetOrigin(DynamicPracticeTailOrigin target)
    {
        Transform.SetParent(target.Origin);
        Transform.Position = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
    }
}
