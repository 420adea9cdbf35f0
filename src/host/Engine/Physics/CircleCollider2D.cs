using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>A circle collider; its radius scales with the larger of the object's x and y scale.</summary>
public class CircleCollider2D : Collider
{
    public float radius = 0.5f;

    internal override Shape GetShape()
    {
        var s = Transform.LossyScale;
        return Shape.Circle(WorldCenter, radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
