using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>An axis-aligned box collider.</summary>
public class BoxCollider2D : Collider
{
    /// <summary>Size in local units (scaled by the object's scale).</summary>
    public Vector2 size = Vector2.One;

    internal override Shape GetShape()
    {
        var s = Transform.LossyScale;
        return Shape.Box(WorldCenter, new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f);
    }
}
