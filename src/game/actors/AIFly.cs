/*
 * Flies an NPC back and forth by giving its horizontal movement component a direction at each
 * update and flipping it on arrival. The two turning points are captured once at start, and an
 * arrival changes direction and target together. SetPositive changes speed and gravity on the
 * sibling components, while the shuttling goes on.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>A flying letter NPC shuttling between two points; once freed by a right answer it drifts upwards.</summary>
public class AIFly : Component, ILetterMonster
{
    public float verticalSpeed = 2f;
    public float horizontalSpeed = 2f;
    public Transform? startPos;
    public Transform? endPos;
    public float stopTreshold = 0.1f;

    [NotAuthored] public Vector2 _startPos;
    [NotAuthored] public Vector2 _endPos;
    [NotAuthored] public Vector2 _target;
    [NotAuthored] public Vector2 _direction;
    [NotAuthored] public Vector2 _initialDirection;
    [NotAuthored] public Vector3 _initialScale;

    protected Character? _character;
    protected CharacterController2D? _controller;
    protected CharacterHorizontalMovement? _movement;

    protected override void OnStart() => Initialization();

    protected virtual void Initialization()
    {
        _movement = GetComponent<CharacterHorizontalMovement>();
        _controller = GetComponent<CharacterController2D>();
        _character = GetComponent<Character>();
        // A missing marker falls back to the NPC's own position at start; moving a marker later
        // has no effect.
        _startPos = Flat(startPos?.Position ?? Transform.Position);
        _endPos = Flat(endPos?.Position ?? Transform.Position);
        // The first direction comes from the facing, not from where _endPos lies, so the end point
        // has to be on the faced side.
        _direction = _initialDirection = _character is null || _character.IsFacingRight ? Vector2.UnitX : -Vector2.UnitX;
        _initialScale = Transform.LocalScale;
        _target = _endPos;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    protected override void OnUpdate()
    {
        _movement?.SetHorizontalMove(_direction.X);
        // Height counts too: with a threshold of 0.1, passing 0.3 above the target is not an
        // arrival.
        if (Vector2.Distance(Flat(Transform.Position), _target) > stopTreshold) return;
        ChangeDirection();
        _target = _target == _endPos ? _startPos : _endPos;
    }

    public void ChangeDirection() => _direction = -_direction;

    public void SetRest() { }

    public void SetPositive()
    {
        if (_movement is not null)
        {
            _movement.walkSpeed = horizontalSpeed;
            _movement.ResetHorizontalSpeed();
        }
        if (_controller is not null) _controller.gravity = verticalSpeed; // a freed flyer drifts up
    }

    public void SetNegative() { }
}
