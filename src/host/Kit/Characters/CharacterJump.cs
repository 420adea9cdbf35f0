namespace Borvi.Kit.Characters;

/// <summary>Jumps to <see cref="jumpHeight"/>; players jump with the jump button, AI and scripts with <see cref="JumpStart"/>.</summary>
public class CharacterJump : CharacterAbility
{
    /// <summary>Height of a jump, in units.</summary>
    public float jumpHeight = 3f;
    /// <summary>Jumps before landing again (2 allows a jump in the air).</summary>
    public int numberOfJumps = 1;
    /// <summary>Grace time after walking off an edge during which a jump still counts as from the ground.</summary>
    public float coyoteTime = 0.1f;
    /// <summary>Down and jump together drop the character through the one-way platform it stands on.</summary>
    public bool canJumpDownOneWayPlatforms = true;
    public float oneWayDropDuration = 0.25f;

    private int _jumpsLeft;
    private float _lastGroundedTime = float.MinValue;

    public int NumberOfJumpsLeft => _jumpsLeft;

    /// <summary>Speed that reaches <paramref name="height"/> under <paramref name="gravity"/> (negative).</summary>
    public static float LaunchSpeed(float height, float gravity) => MathF.Sqrt(MathF.Max(0f, height * -2f * gravity));

    protected override void Initialization()
    {
        base.Initialization();
        _jumpsLeft = numberOfJumps;
    }

    protected override void HandleInput()
    {
        var input = InputManager!;
        if (!input.JumpButton.IsDown) return;
        if (canJumpDownOneWayPlatforms && input.PrimaryMovement.Y < -0.5f && _controller is { IsOnOneWayPlatform: true } c)
        {
            c.IgnoreOneWayPlatformsFor(oneWayDropDuration);
            return;
        }
        JumpStart();
    }

    public override void ProcessAbility()
    {
        if (_controller is null) return;
        var now = Borvi.Engine.Core.GameEngine.Current.Time.Time;
        if (_controller.State.IsGrounded && _controller.Speed.Y <= 0)
        {
            _jumpsLeft = numberOfJumps;
            _lastGroundedTime = now;
        }
    }

    /// <summary>Starts a jump when allowed (permitted, able to act, grounded or with jumps left). Answers whether it jumped.</summary>
    public virtual bool JumpStart()
    {
        if (!abilityPermitted || !CharacterCanAct || _controller is null) return false;
        var now = Borvi.Engine.Core.GameEngine.Current.Time.Time;
        var fromGround = _controller.State.IsGrounded || now - _lastGroundedTime <= coyoteTime;
        if (!fromGround && _jumpsLeft == numberOfJumps) _jumpsLeft--; // in the air, the ground jump is gone
        if (_jumpsLeft <= 0) return false;
        _jumpsLeft--;
        _lastGroundedTime = float.MinValue;
        _controller.SetVerticalForce(LaunchSpeed(jumpHeight, _controller.gravity));
        _character?.MovementState.ChangeState(CharacterStates.MovementStates.Jumping);
        if (_character is not null) CharacterEvent.Trigger(_character, CharacterEventTypes.Jump);
        return true;
    }

    public override void ResetAbility() => _jumpsLeft = numberOfJumps;
}
