using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace BorviGame;

/// <summary>One step of a flight towards a corner of the main camera's view (a collected coin, a freed NPC).</summary>
public static class ScreenCornerFlight
{
    /// <summary>
    /// Moves <paramref name="transform"/> at most <paramref name="speed"/> × the frame's duration towards the view
    /// point (<paramref name="x"/>, <paramref name="y"/>) with a fresh jitter of half a unit; answers whether it is then
    /// within <paramref name="arrival"/> of that point.
    /// </summary>
    public static bool Step(Transform transform, float x, float y, float speed, float arrival)
    {
        if (Camera.Main is not { } camera) return false;
        var corner = camera.ViewportToWorldPoint(new Vector2(x, y));
        var target = new Vector2(corner.X + GameRandom.Range(-0.5f, 0.5f), corner.Y + GameRandom.Range(-0.5f, 0.5f));
        var p = transform.Position;
        var at = new Vector2(p.X, p.Y);
        var to = target - at;
        var step = speed * GameEngine.Current.Time.DeltaTime;
        at = to.Length() <= step ? target : at + Vector2.Normalize(to) * step;
        transform.Position = new Vector3(at, p.Z);
        return Vector2.Distance(at, target) <= arrival;
    }
}
