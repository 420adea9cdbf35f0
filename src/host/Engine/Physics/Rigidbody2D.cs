using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, velocity and forces; pushed out of solid colliders.</summary>
    Dynamic,
    /// <summary>Moved by code (velocity or <see cref="Rigidbody2D.MovePosition"/>); nothing pushes it.</summary>
    Kinematic,
    /// <summary>Does not move; only gives its colliders a body for trigger calls.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>Applied over the next physics step (divided by mass, times the step).</summary>
    Force,
    /// <summary>An instant change of momentum (divided by mass).</summary>
    Impulse,
}

/// <summary>
/// A 2D body: moves its object (and the colliders on it and its children) each physics step.
/// Speeds are kept within <see cref="maxSpeed"/> and <see cref="maxAngularVelocity"/>.
/// </summary>
public class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float mass = 1f;
    /// <summary>Multiplies the world's gravity.</summary>
    public float gravityScale = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Upper bound of the linear speed, in units per second.</summary>
    public float maxSpeed = 100f;
    /// <summary>Upper bound of the spin, in degrees per second.</summary>
    public float maxAngularVelocity = 1440f;
    /// <summary>Keeps the object from spinning under torque.</summary>
    public bool freezeRotation;

    public Vector2 velocity;
    /// <summary>Spin in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity;

    private Vector2 _force;
    private float _torque;
    private Vector2? _moveTarget;
    internal Vector2 StepStartPosition;

    public bool IsKinematic => bodyType == RigidbodyType2D.Kinematic;

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value.X, value.Y, p.Z); }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / SafeMass;
        else _force += force;
    }

    /// <summary>Adds turning force (degrees per second squared times mass), applied over the next step.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || freezeRotation) return;
        if (mode == ForceMode2D.Impulse) angularVelocity += torque / SafeMass;
        else _torque += torque;
    }

    /// <summary>Moves a kinematic body to the point during the next physics step (riders see the motion as velocity).</summary>
    public void MovePosition(Vector2 position) => _moveTarget = position;

    private float SafeMass => mass > 1e-4f ? mass : 1e-4f;

    protected override void OnActivated() => PhysicsWorld.For(GameEngine.Current).Register(this);

    protected override void OnDeactivated() => PhysicsWorld.For(GameEngine.Current).Unregister(this);

    /// <summary>Velocity, forces and spin for one step; answers how far the body wants to move.</summary>
    internal Vector2 Integrate(Vector2 gravity, float dt)
    {
        StepStartPosition = Position;
        switch (bodyType)
        {
            case RigidbodyType2D.Static:
                _force = Vector2.Zero;
                _torque = 0;
                return Vector2.Zero;
            case RigidbodyType2D.Kinematic:
                if (_moveTarget is { } target)
                {
                    _moveTarget = null;
                    velocity = dt > 0 ? (target - Position) / dt : Vector2.Zero;
                    return target - Position;
                }
                Spin(dt);
                return velocity * dt;
        }
        velocity += (gravity * gravityScale + _force / SafeMass) * dt;
        if (drag > 0) velocity *= 1f / (1f + drag * dt);
        var speed = velocity.Length();
        if (speed > maxSpeed && speed > 0) velocity *= maxSpeed / speed;
        _force = Vector2.Zero;
        if (!freezeRotation)
        {
            angularVelocity += _torque / SafeMass * dt;
            if (angularDrag > 0) angularVelocity *= 1f / (1f + angularDrag * dt);
        }
        _torque = 0;
        Spin(dt);
        return velocity * dt;
    }

    private void Spin(float dt)
    {
        if (freezeRotation) { angularVelocity = 0; return; }
        angularVelocity = Math.Clamp(angularVelocity, -maxAngularVelocity, maxAngularVelocity);
        if (angularVelocity != 0) Transform.Rotation += angularVelocity * dt;
    }
}
