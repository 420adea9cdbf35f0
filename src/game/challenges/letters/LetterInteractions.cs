using System.Collections;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using Borvi.Engine.Timing;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using static BorviGame.LetterInstance;

namespace BorviGame;

/// <summary>What a letter NPC's walking AI or a word NPC does for the touch reactions.</summary>
public interface ILetterMonster
{
    void SetRest();
    void SetPositive();
    void SetNegative();
}

public interface IStopable
{
    void Stop();
    void Resume();
}

/// <summary>
/// Turns the player's touch of a letter NPC into an answer, walks the NPC with rests, and sends it off
/// after a correct touch.
/// </summary>
public class LetterInteractions : Component, IStopable
{
    public const string SadFlag = "Sad";
    public const string HappyFlag = "Happy";
    public const string HappyWalkingFlag = "HappyWalking";
    public const string WalkingFlag = "Walking";
    public const string RestFlag = "Rest";
    public const float DisableDamageDelay = 0.1f;
    public const float ItemAudioLead = 0.1f;
    /// <summary>Below this speed (units a second) the player counts as standing still.</summary>
    public const float StillSpeed = 0.2f;

    public GameObject? positiveEffectOrigin;
    public GameObject? positiveEffect;
    public float walkSpeed = 3f;
    public float runAwaySpeed = 7.5f;
    public float restInterval = 3f;
    public float restDelay = 2f;
    public int pointsForCorrectAnswer = 10;
    public float positiveHideAfter = 2f;
    public bool hideContentOnRunaway;
    public bool playItemAudio;
    public string HappyEvent = "CorrectLetterEvent";
    public string SadEvent = "InCorrectLetterEvent";

    protected LetterInstance? letterInstance;
    protected Animator? animator;
    protected CharacterHorizontalMovement? movementController;
    protected CharacterJump? jump;
    protected ILetterMonster? letterMonster;
    protected DamageOnTouchManual? damageManager;

    public LetterInstance? Letter => letterInstance;

    public bool TakesDamage
    {
        get => damageManager is { damageEnabled: true };
        set
        {
            if (damageManager is not null) damageManager.damageEnabled = value;
        }
    }

    protected override void OnCreated()
    {
        letterInstance = GetComponentInChildren<LetterInstance>(includeInactive: true);
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        movementController = GetComponent<CharacterHorizontalMovement>();
        jump = GetComponent<CharacterJump>();
        letterMonster = GetComponent<ILetterMonster>();
        damageManager = GetComponent<DamageOnTouchManual>();
    }

    protected override void OnStart()
    {
        if (restInterval > 0) StartRoutine(Rests(), nameof(Rests));
    }

    protected override void OnActivated()
    {
        // A revived NPC takes up its rests again; the first start begins them from OnStart.
        if (IsStarted && restInterval > 0) StartRoutine(Rests(), nameof(Rests));
    }

    public override void OnTriggerEnter(Collider other)
    {
        // An NPC no manager has dealt to yet carries no answer: touching it is neither right nor wrong.
        if (!PlatformKit.IsPlayer(other.GameObject) || letterInstance is not { IsDealt: true }) return;
        if (letterInstance.State == LetterInstanceStates.Enemy && StandsStill(other))
        {
            // A hostile NPC walking into a child who stands still is not the child's answer: it turns away,
            // keeping its letter, and nothing is counted.
            GetComponent<AIWalk>()?.ChangeDirection();
            return;
        }
        letterInstance.hideLetter();
        switch (letterInstance.State)
        {
            case LetterInstanceStates.Enemy:
                TriggerEnemy();
                break;
            case LetterInstanceStates.Friendly:
                TriggerFriendly();
                break;
        }
    }

    /// <summary>
    /// The player inside an NPC that is, or has just become, the target has touched it, even if neither moves
    /// (it turned friendly while overlapping, the player landed on it, or it was out of play when the touch began).
    /// </summary>
    public override void OnTriggerStay(Collider other)
    {
        if (letterInstance is not { State: LetterInstanceStates.Friendly, IsDealt: true } || !PlatformKit.IsPlayer(other.GameObject)) return;
        letterInstance.hideLetter();
        TriggerFriendly();
    }

    /// <summary>Whether the player's body is standing still on the ground (a body without a controller is taken as moving).</summary>
    public static bool StandsStill(Collider player) =>
        player.GetComponentInParent<CharacterController2D>() is { } controller
        && controller.State.IsGrounded && MathF.Abs(controller.Speed.X) < StillSpeed && MathF.Abs(controller.Speed.Y) < StillSpeed;

    public void TriggerFriendly()
    {
        if (letterInstance is null) return;
        letterInstance.Touch(LetterInstanceStates.Friendly);
        PrepareForExit();
        PointsEvent.Trigger(PointsMethod.Add, pointsForCorrectAnswer);
        Dispatcher.SendMessage(MatchItemEvent.MessageName,
            new MatchItemEvent(MatchItemEventTypes.OnCorrectItem, letterInstance.getTrainingSetUnit()!), this);
        if (positiveEffect is not null)
        {
            var effect = GameObject.Instantiate(positiveEffect, (positiveEffectOrigin ?? GameObject).Transform);
            effect.SetActive(true);
            effect.Transform.SetParent(null);
        }
        StartRoutine(PlayItemAudio(HappyEvent), nameof(PlayItemAudio));
    }

    public void PrepareForExit()
    {
        TakesDamage = false;
        animator?.SetBool(HappyFlag, true);
        jump?.JumpStart();
        StopMovement();
        if (letterInstance is null) return;
        letterInstance.State = LetterInstanceStates.Disabled;
        letterInstance.Invoke(nameof(LetterInstance.disableNPC), positiveHideAfter);
    }

    public void TriggerEnemy()
    {
        if (letterInstance is null) return;
        letterInstance.Touch(LetterInstanceStates.Enemy);
        StopMovement();
        letterInstance.State = LetterInstanceStates.TemporaryDisabled;
        animator?.SetBool(SadFlag, true);
        StartRoutine(PlayItemAudio(SadEvent), nameof(PlayItemAudio));
        Invoke(nameof(DisableDamage), DisableDamageDelay);
        Dispatcher.SendMessage(MatchItemEvent.MessageName,
            new MatchItemEvent(MatchItemEventTypes.OnInCorrectItem, letterInstance.getTrainingSetUnit()!), this);
    }

    public void RunAway()
    {
        if (hideContentOnRunaway) letterInstance?.letterBase?.GameObject.SetActive(false);
        if (movementController is not null)
        {
            movementController.walkSpeed = runAwaySpeed;
            movementController.ResetHorizontalSpeed();
        }
        letterMonster?.SetPositive();
    }

    public void ResetState()
    {
        if (animator is not null)
        {
            animator.SetBool(SadFlag, false);
            animator.SetBool(HappyFlag, false);
            animator.SetBool(HappyWalkingFlag, false);
            animator.SetBool(WalkingFlag, true);
        }
        letterMonster?.SetNegative();
        letterInstance?.letterBase?.GameObject.SetActive(true);
        ResumeMovement();
    }

    public void ResumeMovement()
    {
        if (movementController is null) return;
        movementController.walkSpeed = walkSpeed;
        movementController.ResetHorizontalSpeed();
    }

    public void StopMovement()
    {
        if (movementController is null) return;
        movementController.walkSpeed = 0f;
        movementController.ResetHorizontalSpeed();
    }

    public void DisableDamage()
    {
        if (damageManager is not null) damageManager.damageEnabled = false;
    }

    public void Terminate()
    {
        if (GetComponent<ReviveNPC>() is { } revive) revive.isEnabled = false;
    }

    public IEnumerator PlayItemAudio(string eventName)
    {
        if (playItemAudio)
        {
            if (letterInstance?.getTrainingSetUnit()?.audio is { } clip) PlatformKit.PlayOnce(clip, Transform.Position);
            yield return new WaitSeconds(ItemAudioLead);
        }
        PlatformKit.FireAudioEvent(eventName, Transform.Position);
    }

    private IEnumerator Rests()
    {
        while (true)
        {
            yield return new WaitSeconds(restInterval);
            animator?.SetBool(RestFlag, true);
            StopMovement();
            yield return new WaitSeconds(restDelay);
            animator?.SetBool(RestFlag, false);
            ResumeMovement();
        }
    }

    public void Stop() { }

    public void Resume() { }
}

/// <summary>The touch handler of the dynamic letter scenes' NPCs; it behaves exactly as the base.</summary>
public class DynamicLetterInteractions : LetterInteractions
{
}
