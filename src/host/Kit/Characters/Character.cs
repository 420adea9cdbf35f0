using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Characters;

/// <summary>
/// A player or AI character: holds its states, faces left or right, and drives its abilities every frame
/// (early, normal and late passes, in the order they sit on the object).
/// </summary>
public class Character : Component
{
    public enum CharacterTypes
    {
        Player,
        AI,
    }

    public enum FacingDirections
    {
        Right,
        Left,
    }

    public CharacterTypes characterType = CharacterTypes.AI;
    /// <summary>Links a player character to the input manager with the same identifier.</summary>
    public string playerID = "Player1";
    public FacingDirections initialFacingDirection = FacingDirections.Right;
    /// <summary>The picture turned when the character turns; none turns the renderer on this object.</summary>
    public SpriteRenderer? characterModel;
    /// <summary>Whether the picture is drawn facing right (turning mirrors it for left).</summary>
    public bool modelFacesRight = true;

    private readonly List<CharacterAbility> _abilities = new();
    private Vector3 _initialPosition;

    public StateMachine<CharacterStates.MovementStates> MovementState { get; } = new(CharacterStates.MovementStates.Idle);
    public StateMachine<CharacterStates.CharacterConditions> ConditionState { get; } = new(CharacterStates.CharacterConditions.Normal);

    public bool IsFacingRight { get; private set; } = true;
    public CharacterController2D? Controller { get; private set; }
    public Health? CharacterHealth { get; private set; }
    public InputManager? LinkedInputManager { get; private set; }
    public Animator? CharacterAnimator { get; private set; }
    public IReadOnlyList<CharacterAbility> Abilities => _abilities;

    public bool IsPlayer => characterType == CharacterTypes.Player;

    protected override void OnCreated()
    {
        Controller = GetComponent<CharacterController2D>();
        CharacterHealth = GetComponent<Health>();
        CharacterAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        characterModel ??= GetComponent<SpriteRenderer>();
        _initialPosition = Transform.Position;
        IsFacingRight = initialFacingDirection == FacingDirections.Right;
        ApplyFacing();
    }

    protected override void OnStart()
    {
        _abilities.Clear();
        _abilities.AddRange(GameObject.GetComponents<CharacterAbility>());
        if (IsPlayer) LinkInputManager();
    }

    /// <summary>Finds the input manager of this player's identifier, making one on the character when the scene has none.</summary>
    public void LinkInputManager()
    {
        LinkedInputManager = GameObject.FindComponents<InputManager>().FirstOrDefault(m => m.playerID == playerID)
            ?? GetComponent<InputManager>();
        if (LinkedInputManager is null)
        {
            LinkedInputManager = GameObject.AddComponent<InputManager>();
            LinkedInputManager.playerID = playerID;
        }
    }

    public T? FindAbility<T>() where T : CharacterAbility => GetComponent<T>();

    protected override void OnUpdate()
    {
        foreach (var a in _abilities) if (a.IsActiveAndEnabled) a.EarlyProcessAbility();
        foreach (var a in _abilities) if (a.IsActiveAndEnabled) a.ProcessAbility();
        foreach (var a in _abilities) if (a.IsActiveAndEnabled) a.LateProcessAbility();
        UpdateMovementState();
        UpdateAnimators();
    }

    private void UpdateMovementState()
    {
        if (Controller is not { } c || ConditionState.CurrentState == CharacterStates.CharacterConditions.Dead) return;
        var state = MovementState.CurrentState;
        if (c.State.IsGrounded)
        {
            if (c.State.JustGotGrounded) CharacterEvent.Trigger(this, CharacterEventTypes.Landed);
            if (state is CharacterStates.MovementStates.Jumping or CharacterStates.MovementStates.Falling or CharacterStates.MovementStates.Null)
                MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        }
        else if (c.Speed.Y < 0 && state != CharacterStates.MovementStates.Falling)
            MovementState.ChangeState(CharacterStates.MovementStates.Falling);
    }

    private void UpdateAnimators()
    {
        if (CharacterAnimator is not { } anim) return;
        var speed = Controller?.Speed ?? Vector2.Zero;
        anim.UpdateBool("Grounded", Controller?.State.IsGrounded ?? true);
        anim.UpdateBool("Alive", ConditionState.CurrentState != CharacterStates.CharacterConditions.Dead);
        anim.UpdateFloat("xSpeed", speed.X);
        anim.UpdateFloat("Speed", MathF.Abs(speed.X));
        anim.UpdateFloat("ySpeed", speed.Y);
        anim.UpdateBool("Idle", MovementState.CurrentState == CharacterStates.MovementStates.Idle);
        anim.UpdateBool("Walking", MovementState.CurrentState == CharacterStates.MovementStates.Walking);
        anim.UpdateBool("Jumping", MovementState.CurrentState == CharacterStates.MovementStates.Jumping);
        anim.UpdateBool("Falling", MovementState.CurrentState == CharacterStates.MovementStates.Falling);
        foreach (var a in _abilities) if (a.IsActiveAndEnabled) a.UpdateAnimator();
    }

    /// <summary>Turns the character around and lets every ability answer the turn.</summary>
    public virtual void Flip()
    {
        IsFacingRight = !IsFacingRight;
        ApplyFacing();
        foreach (var a in _abilities) if (!a.IsDestroyed) a.Flip();
        CharacterEvent.Trigger(this, CharacterEventTypes.Flip);
    }

    /// <summary>Faces the given way, turning (with the turn calls) only when needed.</summary>
    public void Face(FacingDirections direction)
    {
        if ((direction == FacingDirections.Right) != IsFacingRight) Flip();
    }

    private void ApplyFacing()
    {
        if (characterModel is not null) characterModel.flipX = IsFacingRight != modelFacesRight;
    }

    /// <summary>Stops input and movement (cut-scenes, a frozen player).</summary>
    public void Freeze()
    {
        Controller?.SetForce(Vector2.Zero);
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Frozen);
    }

    public void UnFreeze()
    {
        if (ConditionState.CurrentState == CharacterStates.CharacterConditions.Frozen)
            ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
    }

    /// <summary>Puts the character back to life at a point: health, states, speed and abilities reset.</summary>
    public virtual void RespawnAt(Vector3 position, FacingDirections facing)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (Controller is { } c)
        {
            c.Enabled = true;
            c.SetForce(Vector2.Zero);
            c.Teleport(position);
        }
        else Transform.Position = position;
        Face(facing);
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        CharacterHealth?.Revive();
        foreach (var a in _abilities) a.ResetAbility();
    }

    public Vector3 InitialPosition => _initialPosition;
}
