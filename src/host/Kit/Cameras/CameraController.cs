using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Cameras;

/// <summary>
/// Keeps the level camera on the player (or on <see cref="target"/>), shifted by <see cref="offset"/>,
/// following smoothly and staying inside the level bounds.
/// </summary>
public class CameraController : Component
{
    public bool followsPlayer = true;
    /// <summary>Followed instead of the first player when set.</summary>
    public Transform? target;
    public Vector3 offset = new(0f, 1.5f, 0f);
    /// <summary>How quickly it catches up (per second); 0 or less snaps.</summary>
    public float followSpeed = 6f;
    public bool clampToLevelBounds = true;

    private Camera? _camera;
    private bool _snapped;

    public void StartFollowing() => followsPlayer = true;
    public void StopFollowing() => followsPlayer = false;

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (!followsPlayer) return;
        var followed = target ?? LevelManager.Instance?.Players.FirstOrDefault(p => !p.IsDestroyed)?.Transform;
        if (followed is null) return;
        var p = Transform.Position;
        var goal = new Vector3(followed.Position.X + offset.X, followed.Position.Y + offset.Y, p.Z);
        goal = Clamp(goal);
        var dt = GameEngine.Current.Time.UnscaledDeltaTime;
        var t = followSpeed <= 0 || !_snapped ? 1f : Math.Clamp(followSpeed * dt, 0f, 1f);
        _snapped = true;
        Transform.Position = Vector3.Lerp(p, goal, t);
    }

    private Vector3 Clamp(Vector3 goal)
    {
        if (!clampToLevelBounds || LevelManager.Instance is not { } m || m.levelBounds.Width <= 0 || _camera is null) return goal;
        var r = m.levelBounds;
        var halfH = _camera.orthographicSize;
        var halfW = halfH * 16f / 9f;
        var x = r.Width <= 2 * halfW ? r.X + r.Width / 2 : Math.Clamp(goal.X, r.Left + halfW, r.Right - halfW);
        var y = r.Height <= 2 * halfH ? r.Y + r.Height / 2 : Math.Clamp(goal.Y, r.Top + halfH, r.Bottom - halfH);
        return new Vector3(x, y, goal.Z);
    }
}
