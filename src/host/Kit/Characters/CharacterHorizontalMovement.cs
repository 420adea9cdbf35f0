using Borvi.Engine.Core;

namespace Borvi.Kit.Characters;

/// <summary>Walks the character left and right, turning it to face its way; players steer it, AI sets the move.</summary>
public class CharacterHorizontalMovement : CharacterAbility
{
    /// <summary>The normal walking speed, in units per second.</summary>
    public float walkSpeed = 6f;
    /// <summary>How quickly the speed follows the input on the ground, and in the air (per second).</summary>
    public float speedAccelerationOnGround = 20f;
    public float speedAccelerationInAir = 8f;
    /// <summary>Input smaller than this counts as none.</summary>
    public float inputThreshold = 0.1f;

    private float _horizontalMovement;

    /// <summary>The speed it walks at now (a tween or the game may change it; <see cref="ResetHorizontalSpeed"/> restores it).</summary>
    public float MovementSpeed { get; set; }

    public float HorizontalMovement => _horizontalMovement;

    protected override void Initialization()
    {
        base.Initialization();
        MovementSpeed = walkSpeed;
    }

    /// <summary>Makes the walking speed the current speed again.</summary>
    public void ResetHorizontalSpeed() => MovementSpeed = walkSpeed;

    /// <summary>The wanted move in [-1, 1] (AI, scripts).</summary>
    public void SetHorizontalMove(float value) => _horizontalMovement = Math.Clamp(value, -1f, 1f);

    protected override void HandleInput() => _horizontalMovement = InputManager!.PrimaryMovement.X;

    public override void ProcessAbility()
    {
        if (_controller is null) return;
        var move = abilityPermitted && CharacterCanAct ? _horizontalMovement : 0f;
        if (MathF.Abs(move) < inputThreshold) move = 0;

        if (_character is not null && move != 0 && CharacterCanAct)
        {
            if (move > 0 && !_character.IsFacingRight) _character.Flip();
            else if (move < 0 && _character.IsFacingRight) _character.Flip();
        }
        if (_controller.IsImpactLocked) return;

        var target = move * MovementSpeed;
        var grounded = _controller.State.IsGrounded;
        var rate = grounded ? speedAccelerationOnGround : speedAccelerationInAir;
        var dt = GameEngine.Current.Time.DeltaTime;
        var t = Math.Clamp(rate * dt, 0f, 1f);
        var speed = _controller.Speed.X + (target - _controller.Speed.X) * t;
        if (MathF.Abs(speed - target) < 0.01f) speed = target;
        _controller.SetHorizontalForce(speed);

        if (_character is not null && grounded && CharacterCanAct
            && _character.MovementState.CurrentState is CharacterStates.MovementStates.Idle or CharacterStates.MovementStates.Walking)
            _character.MovementState.ChangeState(move != 0 ? CharacterStates.MovementStates.Walking : CharacterStates.MovementStates.Idle);
    }

    public override void ResetAbility()
    {
        _horizontalMovement = 0;
        ResetHorizontalSpeed();
    }
}
