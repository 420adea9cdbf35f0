using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>One contact between two solid colliders, as the collision calls receive it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Normal = normal;
    }

    /// <summary>The collider of the receiving object.</summary>
    public Collider Collider { get; }
    /// <summary>The collider it touched.</summary>
    public Collider OtherCollider { get; }
    public GameObject GameObject => OtherCollider.GameObject;
    /// <summary>Contact normal pointing away from the other collider.</summary>
    public Vector2 Normal { get; }
}
