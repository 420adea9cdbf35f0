using System.Numerics;
using Borvi.Engine.Physics;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>
/// A walking letter NPC: it turns back before holes, but once freed by a right answer it jumps over them.
/// (Keeping apart from the other NPCs is <see cref="LetterNpcSpacing"/>'s.)
/// </summary>
public class AIWalkAndJump : AIWalk, ILetterMonster
{
    public bool autoJumpEnabled;

    protected CharacterJump? _jump;

    protected override void Initialization()
    {
        base.Initialization();
        _jump = GetComponent<CharacterJump>();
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
}
