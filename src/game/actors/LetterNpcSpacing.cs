using Borvi.Engine.Core;
using Borvi.Kit.Agents;

namespace BorviGame;

/// <summary>
/// Keeps walking letter NPCs from bunching up: an NPC with another one close ahead turns around, so their
/// letters never sit on top of each other where a child cannot read them.
/// </summary>
public class LetterNpcSpacing : Component
{
    public float minDistance = 1.9f;
    public float turnCooldown = 0.5f;

    // Every NPC that keeps apart, so none has to search the scenes each frame.
    [ThreadStatic] private static List<LetterNpcSpacing>? s_all;

    private AIWalk? _walk;
    private float _lastTurn = float.MinValue;

    protected override void OnStart() => _walk = GetComponent<AIWalk>();

    protected override void OnActivated() => (s_all ??= new List<LetterNpcSpacing>()).Add(this);

    protected override void OnDeactivated() => s_all?.Remove(this);

    protected override void OnUpdate()
    {
        if (_walk is null || _walk.Direction.X == 0f) return;
        var now = Borvi.Engine.Timing.Time.Now;
        if (now - _lastTurn < turnCooldown) return;
        var at = Transform.Position;
        foreach (var other in s_all!)
        {
            if (other == this || other.GameObject.Scene != GameObject.Scene) continue;
            var d = other.Transform.Position - at;
            if (MathF.Abs(d.Y) > 1.5f) continue;
            var ahead = d.X * _walk.Direction.X;
            if (ahead > 0f && ahead < minDistance)
            {
                _walk.ChangeDirection();
                _lastTurn = now;
                return;
            }
        }
    }
}
