using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Characters;

/// <summary>
/// Base of everything a character can do. The character calls the early, normal and late passes every frame;
/// a forbidden ability (see <see cref="PermitAbility"/>) stays attached but does nothing.
/// Subclasses overriding the life-cycle calls call the base.
/// </summary>
public abstract class CharacterAbility : Component
{
    /// <summary>Whether the ability may act.</summary>
    public bool abilityPermitted = true;

    protected Character? _character;
    protected CharacterController2D? _controller;
    protected Health? _health;
    protected Animator? _animator;

    public bool AbilityPermitted => abilityPermitted;
    public bool AbilityInitialized { get; private set; }
    public Character? Character => _character;

    public virtual void PermitAbility(bool abilityPermitted) => this.abilityPermitted = abilityPermitted;

    protected override void OnStart() => Initialization();

    /// <summary>Finds the character's parts; runs once, when the ability starts.</summary>
    protected virtual void Initialization()
    {
        _character = GetComponentInParent<Character>();
        _controller = GetComponentInParent<CharacterController2D>();
        _health = GetComponentInParent<Health>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true)
            ?? _character?.CharacterAnimator;
        AbilityInitialized = true;
    }

    protected InputManager? InputManager => _character is { IsPlayer: true } c ? c.LinkedInputManager : null;

    /// <summary>Whether the character may act on its own now (alive, not frozen, not scripted).</summary>
    protected bool CharacterCanAct =>
        _character is null || _character.ConditionState.CurrentState == CharacterStates.CharacterConditions.Normal;

    /// <summary>First pass of the frame: reads the player's input.</summary>
    public virtual void EarlyProcessAbility()
    {
        if (!AbilityInitialized) Initialization();
        if (InputManager is not null && abilityPermitted && CharacterCanAct) HandleInput();
    }

    public virtual void ProcessAbility() { }
    public virtual void LateProcessAbility() { }
    protected virtual void HandleInput() { }

    /// <summary>Called by the character when it turns around.</summary>
    public virtual void Flip() { }

    /// <summary>Called when the character respawns.</summary>
    public virtual void ResetAbility() { }

    /// <summary>Writes the ability's animation parameters; called every frame after movement.</summary>
    public virtual void UpdateAnimator() { }
}
