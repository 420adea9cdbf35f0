using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>Keeps its object (a camera) over a target, easing towards it; depth is kept.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    /// <summary>Offset from the target, in world units.</summary>
    public Vector2 offset;
    /// <summary>Fraction of the remaining distance closed per second (higher is tighter); 0 or less snaps.</summary>
    public float followSpeed = 4f;
    public bool followX = true;
    public bool followY = true;

    protected override void OnStart() => Snap();

    /// <summary>Moves straight onto the target.</summary>
    public void Snap()
    {
        if (target is null) return;
        var p = Transform.Position;
        var goal = Goal(p);
        Transform.Position = new Vector3(goal.X, goal.Y, p.Z);
    }

    protected override void OnLateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var p = Transform.Position;
        var goal = Goal(p);
        var dt = GameEngine.Current.Time.DeltaTime;
        var t = followSpeed <= 0 ? 1f : 1f - MathF.Exp(-followSpeed * dt);
        var next = Vector2.Lerp(new Vector2(p.X, p.Y), goal, t);
        Transform.Position = new Vector3(next.X, next.Y, p.Z);
    }

    private Vector2 Goal(Vector3 current)
    {
        var tp = target!.Position;
        return new Vector2(followX ? tp.X + offset.X : current.X, followY ? tp.Y + offset.Y : current.Y);
    }
}
