using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>
/// A walking letter NPC: it turns back before holes, but once freed by a right answer it jumps over them.
/// Walkers also keep apart (one with another close ahead turns round), so their letters never sit on top of
/// each other where a child cannot read them.
/// </summary>
public class AIWalkAndJump : AIWalk, ILetterMonster
{
    public bool autoJumpEnabled;
    /// <summary>Another walker closer ahead than this (on about the same height) turns this one round; 0 lets them meet.</summary>
    public float keepApartDistance = 1.9f;
    public float turnCooldown = 0.5f;

    protected CharacterJump? _jump;
    private List<AIWalkAndJump> _others = new();
    private float _lastTurn = float.MinValue;
    private float _othersFoundAt = float.MinValue;

    protected override void Initialization()
    {
        base.Initialization();
        _jump = GetComponent<CharacterJump>();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        KeepApart();
    }

    protected override void CheckForHoles()
    {
        if (!autoJumpEnabled) { base.CheckForHoles(); return; }
        if (!avoidFalling || _controller is null || !_controller.State.IsGrounded || _controller.BoxCollider is not { } box) return;
        var b = box.Bounds;
        var origin = new Vector2(
            Transform.Position.X + _direction.X * (holeDetectionOffset.X + box.size.X * MathF.Abs(Transform.LocalScale.X) / 2f),
            b.Min.Y + holeDetectionOffset.Y + CharacterController2D.SkinWidth);
        if (Physics2D.Raycast(origin, -Vector2.UnitY, holeDetectionRaycastLength, _controller.PlatformMask) is null) _jump?.JumpStart();
    }

    public void SetRest() => autoJumpEnabled = false;

    public void SetPositive() => autoJumpEnabled = true;

    public void SetNegative() => autoJumpEnabled = false;

    private void KeepApart()
    {
        if (keepApartDistance <= 0f || _direction.X == 0f) return;
        var now = GameEngine.Current.Time.Time;
        if (now - _lastTurn < turnCooldown) return;
        // The walkers of the scene, looked up again now and then (NPCs come and go with challenges).
        if (now - _othersFoundAt > 1f)
        {
            _others = GameObject.FindComponents<AIWalkAndJump>().Where(o => o != this && o.GameObject.Scene == GameObject.Scene).ToList();
            _othersFoundAt = now;
        }
        var at = Transform.Position;
        foreach (var other in _others)
        {
            if (other.IsDestroyed || !other.IsActiveAndEnabled) continue;
            var d = other.Transform.Position - at;
            if (MathF.Abs(d.Y) > 1.5f) continue;
            var ahead = d.X * _direction.X;
            if (ahead <= 0f || ahead >= keepApartDistance) continue;
            ChangeDirection();
            _lastTurn = now;
            return;
        }
    }
}
