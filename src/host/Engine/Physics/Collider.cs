using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>
/// Base of the 2D collider shapes. A solid collider blocks bodies and rays; a trigger only reports overlaps.
/// The physics world raises trigger and collision calls on the components of its object once per physics step.
/// Shapes follow the object's position and scale; rotation does not turn them (boxes stay axis-aligned).
/// </summary>
/// <remarks>Subclasses that override the activation calls call the base so the collider stays registered.</remarks>
public abstract class Collider : Component
{
    private static int s_nextId;

    /// <summary>A trigger reports overlaps and does not block.</summary>
    public bool isTrigger;
    /// <summary>Centre offset from the object's position, in local units.</summary>
    public Vector2 offset;
    /// <summary>Blocks only what comes down onto its top (bodies, and rays or casts pointing downwards).</summary>
    public bool oneWay;

    internal int Id { get; } = Interlocked.Increment(ref s_nextId);
    internal Rigidbody2D? Body { get; set; }
    internal PhysicsWorld? World { get; set; }

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody2D? AttachedRigidbody => Body ?? GetComponentInParent<Rigidbody2D>();

    /// <summary>World bounds at this moment.</summary>
    public Aabb Bounds => GetShape().Bounds;

    public int Layer => GameObject.Layer;

    internal abstract Shape GetShape();

    protected Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        }
    }

    /// <summary>Whether the world point lies inside this shape.</summary>
    public bool OverlapPoint(Vector2 point) => Geometry.ContainsPoint(GetShape(), point);

    /// <summary>Whether the two shapes overlap now (layers and triggers not considered).</summary>
    public bool IsTouching(Collider other) => Geometry.Overlaps(GetShape(), other.GetShape());

    protected override void OnActivated() => PhysicsWorld.For(GameEngine.Current).Register(this);

    protected override void OnDeactivated() => World?.Unregister(this);
}

/// <summary>What a ray or box cast hit.</summary>
public readonly record struct RaycastHit2D(Collider Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
