using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Environment;

namespace Borvi.Kit.Characters;

/// <summary>
/// Moves a character by casting rays instead of simulating a body: horizontal rays from the leading side,
/// vertical rays down (ground, one-way platforms, moving platforms that carry it) and up (ceilings).
/// Gravity is negative and points down. Forces set or add to its speed; a jumper sets the vertical one.
/// The character's box collider gives its size; a kinematic body is added so triggers see it.
/// </summary>
public class CharacterController2D : Component, IPhysicsMover
{
    public const float SkinWidth = 0.02f;

    /// <summary>Units per second squared; negative pulls down.</summary>
    public float gravity = -30f;
    public bool gravityActive = true;
    /// <summary>Largest speed on each axis.</summary>
    public Vector2 maxVelocity = new(40f, 40f);
    /// <summary>Multiplies every move; 0 freezes the character in place.</summary>
    public float speedFactor = 1f;
    public int numberOfHorizontalRays = 5;
    public int numberOfVerticalRays = 5;
    public LayerMask platformMask = LayerMask.Of(PhysicsLayers.Platforms);
    public LayerMask oneWayPlatformMask = LayerMask.Of(PhysicsLayers.OneWayPlatforms);
    public LayerMask movingPlatformMask = LayerMask.Of(PhysicsLayers.MovingPlatforms);
    public LayerMask movingOneWayPlatformMask = LayerMask.Of(PhysicsLayers.MovingOneWayPlatforms);

    private Vector2 _speed;
    private float _impactLockUntil = float.MinValue;
    private float _ignoreOneWayUntil = float.MinValue;
    private BoxCollider2D? _box;
    private readonly List<RaycastHit2D> _groundHits = new();

    public ControllerState State { get; } = new();

    /// <summary>Current velocity in units per second.</summary>
    public Vector2 Speed => _speed;

    /// <summary>Every layer that carries or blocks the character.</summary>
    public LayerMask PlatformMask => platformMask | oneWayPlatformMask | movingPlatformMask | movingOneWayPlatformMask;

    private LayerMask SolidMask => platformMask | movingPlatformMask;

    public BoxCollider2D? BoxCollider => _box ??= GetComponent<BoxCollider2D>();

    /// <summary>Whether a recent impact (a knock-back) still owns the horizontal speed.</summary>
    public bool IsImpactLocked => GameEngine.Current.Time.Time < _impactLockUntil;

    public void SetForce(Vector2 force) => _speed = force;
    public void SetHorizontalForce(float x) => _speed.X = x;
    public void SetVerticalForce(float y) => _speed.Y = y;
    public void AddForce(Vector2 force) => _speed += force;
    public void AddHorizontalForce(float x) => _speed.X += x;
    public void AddVerticalForce(float y) => _speed.Y += y;

    /// <summary>Keeps movement abilities from overriding the horizontal speed for a while (after a knock-back).</summary>
    public void LockHorizontalSpeed(float seconds) => _impactLockUntil = GameEngine.Current.Time.Time + seconds;

    /// <summary>Lets the character fall through one-way platforms for a while (dropping down from one).</summary>
    public void IgnoreOneWayPlatformsFor(float seconds) => _ignoreOneWayUntil = GameEngine.Current.Time.Time + seconds;

    /// <summary>Whether the character stands on a one-way platform now.</summary>
    public bool IsOnOneWayPlatform => State.StandingOn is { } c && IsOneWay(c);

    private bool IsOneWay(Collider c) =>
        c.oneWay || oneWayPlatformMask.Contains(c.GameObject.Layer) || movingOneWayPlatformMask.Contains(c.GameObject.Layer);

    /// <summary>Moves the character at once, forgetting what it stood on.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        LeavePlatform();
        State.ResetCollisions();
    }

    protected override void OnCreated()
    {
        if (GetComponent<Rigidbody2D>() is null)
        {
            var body = GameObject.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
        }
    }

    protected override void OnActivated() => PhysicsWorld.For(GameEngine.Current).AddMover(this);

    protected override void OnDeactivated()
    {
        PhysicsWorld.For(GameEngine.Current).RemoveMover(this);
        LeavePlatform();
    }

    void IPhysicsMover.PhysicsMove(float dt)
    {
        if (!IsActiveAndEnabled || BoxCollider is not { } box) return;
        var world = PhysicsWorld.For(GameEngine.Current);
        State.WasGroundedLastFrame = State.IsGrounded;

        // Ride: the platform has already moved in this step.
        if (State.StandingOnPlatform is { } ridden && ridden.IsActiveAndEnabled && ridden.LastDelta != Vector2.Zero)
            Transform.Position += new Vector3(ridden.LastDelta, 0);

        if (gravityActive) _speed.Y += gravity * dt;
        _speed = Vector2.Clamp(_speed, -maxVelocity, maxVelocity);
        var delta = _speed * dt * speedFactor;

        State.ResetCollisions();
        var bounds = box.Bounds;
        var half = bounds.Extents;
        var center = bounds.Center;

        if (delta.X != 0) delta.X = MoveHorizontally(world, center, half, delta.X);
        center.X += delta.X;
        delta.Y = MoveVertically(world, center, half, delta.Y);

        Transform.Position += new Vector3(delta, 0);
        if (dt > 0 && State.IsCollidingBelow && _speed.Y < 0) _speed.Y = 0;
        State.IsFalling = !State.IsGrounded && _speed.Y < 0;
        State.JustGotGrounded = State.IsGrounded && !State.WasGroundedLastFrame;
    }

    private float MoveHorizontally(PhysicsWorld world, Vector2 center, Vector2 half, float dx)
    {
        var dir = MathF.Sign(dx);
        var length = half.X + MathF.Abs(dx) + SkinWidth;
        var rays = Math.Max(2, numberOfHorizontalRays);
        var nearest = float.MaxValue;
        for (var i = 0; i < rays; i++)
        {
            var y = center.Y - half.Y + SkinWidth + (2 * half.Y - 2 * SkinWidth) * i / (rays - 1);
            if (world.Raycast(new Vector2(center.X, y), new Vector2(dir, 0), length, SolidMask) is { } hit && hit.Distance < nearest)
                nearest = hit.Distance;
        }
        if (nearest == float.MaxValue) return dx;
        if (dir < 0) State.IsCollidingLeft = true;
        else State.IsCollidingRight = true;
        if (MathF.Sign(_speed.X) == dir) _speed.X = 0;
        return dir * MathF.Max(0, nearest - half.X - SkinWidth);
    }

    private float MoveVertically(PhysicsWorld world, Vector2 center, Vector2 half, float dy)
    {
        var rays = Math.Max(2, numberOfVerticalRays);
        if (dy > 0)
        {
            LeavePlatform();
            var length = half.Y + dy + SkinWidth;
            var nearest = float.MaxValue;
            for (var i = 0; i < rays; i++)
            {
                var x = center.X - half.X + SkinWidth + (2 * half.X - 2 * SkinWidth) * i / (rays - 1);
                if (world.Raycast(new Vector2(x, center.Y), Vector2.UnitY, length, SolidMask) is { } hit && hit.Distance < nearest)
                    nearest = hit.Distance;
            }
            if (nearest == float.MaxValue) return dy;
            State.IsCollidingAbove = true;
            _speed.Y = 0;
            return MathF.Max(0, nearest - half.Y - SkinWidth);
        }

        var dropping = GameEngine.Current.Time.Time < _ignoreOneWayUntil;
        var down = -dy;
        var reach = half.Y + down + SkinWidth;
        RaycastHit2D? best = null;
        for (var i = 0; i < rays; i++)
        {
            var x = center.X - half.X + SkinWidth + (2 * half.X - 2 * SkinWidth) * i / (rays - 1);
            world.RaycastAll(new Vector2(x, center.Y), -Vector2.UnitY, reach, PlatformMask, _groundHits);
            foreach (var hit in _groundHits)
            {
                // A one-way platform carries only feet that are already at or above its top, and not while dropping.
                if (IsOneWay(hit.Collider) && (hit.Distance < half.Y - SkinWidth * 2 || dropping)) continue;
                if (best is null || hit.Distance < best.Value.Distance) best = hit;
                break;
            }
        }
        if (best is not { } ground)
        {
            LeavePlatform();
            return dy;
        }
        State.IsCollidingBelow = true;
        State.StandingOn = ground.Collider;
        var platform = ground.Collider.GetComponentInParent<MovingPlatform>();
        if (platform != State.StandingOnPlatform)
        {
            LeavePlatform();
            State.StandingOnPlatform = platform;
            platform?.AddRider(this);
        }
        return -(ground.Distance - half.Y);
    }

    private void LeavePlatform()
    {
        State.StandingOnPlatform?.RemoveRider(this);
        State.StandingOnPlatform = null;
    }
}
