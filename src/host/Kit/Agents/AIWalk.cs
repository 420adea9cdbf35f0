using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace Borvi.Kit.Agents;

/// <summary>Walks an AI character back and forth: it turns at walls and, when avoiding falls, before holes.</summary>
public class AIWalk : Component
{
    public bool changeDirectionOnWall = true;
    /// <summary>Turns back instead of walking off a ledge.</summary>
    public bool avoidFalling = true;
    /// <summary>Where the hole probe starts, from the leading bottom corner (x ahead, y up).</summary>
    public Vector2 holeDetectionOffset = new(0.05f, 0f);
    /// <summary>How far below the feet the probe looks for ground.</summary>
    public float holeDetectionRaycastLength = 1f;

    protected Vector2 _direction;
    protected Character? _character;
    protected CharacterController2D? _controller;
    protected CharacterHorizontalMovement? _characterHorizontalMovement;

    public Vector2 Direction => _direction;

    protected override void OnStart() => Initialization();

    protected virtual void Initialization()
    {
        _character = GetComponent<Character>();
        _controller = GetComponent<CharacterController2D>();
        _characterHorizontalMovement = GetComponent<CharacterHorizontalMovement>();
        _direction = _character is null || _character.IsFacingRight ? Vector2.UnitX : -Vector2.UnitX;
    }

    protected override void OnUpdate()
    {
        if (_character is { } c && c.ConditionState.CurrentState != CharacterStates.CharacterConditions.Normal) return;
        CheckForWalls();
        CheckForHoles();
        _characterHorizontalMovement?.SetHorizontalMove(_direction.X);
    }

    protected virtual void CheckForWalls()
    {
        if (!changeDirectionOnWall || _controller is null) return;
        if ((_direction.X < 0 && _controller.State.IsCollidingLeft) || (_direction.X > 0 && _controller.State.IsCollidingRight))
            ChangeDirection();
    }

    protected virtual void CheckForHoles()
    {
        if (!avoidFalling || _controller is null || !_controller.State.IsGrounded || _controller.BoxCollider is not { } box) return;
        var b = box.Bounds;
        var front = _direction.X >= 0 ? b.Max.X : b.Min.X;
        var origin = new Vector2(front + _direction.X * holeDetectionOffset.X, b.Min.Y + holeDetectionOffset.Y + CharacterController2D.SkinWidth);
        if (Physics2D.Raycast(origin, -Vector2.UnitY, holeDetectionRaycastLength, _controller.PlatformMask) is null)
            ChangeDirection();
    }

    public virtual void ChangeDirection()
    {
        _direction = -_direction;
        _characterHorizontalMovement?.SetHorizontalMove(_direction.X);
    }
}
