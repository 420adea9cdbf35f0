/*
 * Runs the crane as a set of routines gated by canMove. OnUpdate merges player input with
 * on-screen presses and starts either a sideways step or a pick. A pick lowers the arm, casts the
 * ray, asks the sequence manager about the item's set, then carries the item to the drop zone or
 * puts it back. The routines set animator flags and wait for the events the arm's clips report, so
 * flags, clips and waits must stay in step.
 */
using System.Collections;
using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// The crane challenge: the child steps the crane along its rail and lowers the arm; the item under the arm is
/// validated by the sequence manager. A right item is carried to the drop zone, a wrong one is put back.
/// Driven by the crate's and the arm's animation state machines and the events the arm's clips report.
/// </summary>
public class CraneController : Component
{
    /// <summary>
    /// These names are the bool parameters set on the crate and arm animators; the ones ending in
    /// Event are what the routines wait for. Some share the same text but serve different ends.
    /// </summary>
    public const string IsMoving = "IsMoving";
    public const string IsMovingBack = "IsMovingBack";
    public const string ArmDown = "ArmDown";
    public const string ArmLift = "ArmLift";
    public const string ArmRelease = "ArmRelease";
    public const string ArmDrop = "ArmDrop";
    public const string ArmThrow = "ArmThrow";
    // The names the arm's clips report; the release event is spelled as the clips report it.
    public const string ArmDownEvent = "ArmDown";
    public const string ArmLiftEvent = "ArmLift";
    public const string ArmReleaseEvent = "ArmRlease";
    public const string ArmDropEvent = "ArmDrop";
    public const string ArmDropCompleteEvent = "ArmDropComplete";
    public const string ArmThrowEvent = "ArmThrow";
    public const float ReleasePauseSeconds = 0.8f;

    public Transform? leftLimit;
    public Transform? rightLimit;
    public Transform? armBase;
    public Transform? arm;
    public float movementSpeed = 2f;
    public float movementStep = 3f;
    public float dropSpeed = 3f;
    public Animator? crateAnimator;
    public Animator? armAnimator;
    public Transform? startPosition;
    public Transform? dropZone;
    public Transform? hitSensor;
    public Transform? throwOrigin;
    public SequenceManager? sequenceManager;
    public RayCastTrigger? rayCastTrigger;
    public AnimationEventsHelper? animationEventHelper;
    public float EnableDelay = 0.3f;
    public RewardAndDamage? rewardAndDamage;
    /// <summary>Shown over the item the arm would take if lowered now, so the child can tell before the drop.</summary>
    public Transform? aimMarker;

    /// <summary>
    /// The gate for input and aiming. It starts false, so the crane ignores input until SetEnabled
    /// has run its delay, and it is false again during a step or a pick.
    /// </summary>
    private bool canMove;
    private InputManager? inputManager;
    /// <summary>
    /// Set from the moment the ray finds an item until its carry or return has finished, then null
    /// again.
    /// </summary>
    private PickedItem? itemPicked;
    /// <summary>
    /// On-screen presses wait here for the next OnUpdate. A later left or right press in the same
    /// frame replaces the earlier one.
    /// </summary>
    private float _pendingHorizontal;
    private bool _pendingDrop;

    public bool CanMove() => canMove;

    /// <summary>The item the arm would take if lowered now, if any.</summary>
    public SequenceItem? AimedItem { get; private set; }

    public PickedItem? Held => itemPicked;

    protected override void OnStart()
    {
        inputManager = PlatformKit.FirstPlayer()?.GetComponent<InputManager>();
        if (aimMarker is not null) aimMarker.GameObject.SetActive(false);
    }

    public void SetEnabled() => StartRoutine(_SetEnabled(), nameof(_SetEnabled));

    private IEnumerator _SetEnabled()
    {
        yield return new WaitSeconds(EnableDelay);
        canMove = true;
    }

    /// <summary>
    /// Routines are stopped before the gate is closed, so a delayed enable or an unfinished step
    /// cannot open it again afterwards.
    /// </summary>
    public void SetDisabled()
    {
        StopAllRoutines();
        canMove = false;
    }

    /// <summary>On-screen controls (mouse and touch): one step left or right, or lower the arm, at the next frame.</summary>
    public void PressLeft() => _pendingHorizontal = -1f;

    public void PressRight() => _pendingHorizontal = 1f;

    public void PressDrop() => _pendingDrop = true;

    protected override void OnUpdate()
    {
        var ready = canMove;
        var horizontal = inputManager?.PrimaryMovement.X ?? GameInput.GetAxis(InputControls.Horizontal);
        // Jump or submit lowers the arm (on a gamepad both are the same button).
        var drop = (inputManager?.JumpButton.IsDown ?? GameInput.GetButtonDown(InputControls.Jump)) || GameInput.GetButtonDown(InputControls.Submit);
        // An on-screen press wins over the stick or keys for this frame.
        if (_pendingHorizontal != 0f) horizontal = _pendingHorizontal;
        drop |= _pendingDrop;
        // Cleared even when the crane is not ready, so a press made during a move is dropped and
        // not played later.
        _pendingHorizontal = 0f;
        _pendingDrop = false;
        if (ready)
        {
            if (horizontal > 0f) StartRoutine(MoveArm(MovementDirection.Right), nameof(MoveArm));
            else if (horizontal < 0f) StartRoutine(MoveArm(MovementDirection.Left), nameof(MoveArm));
            if (drop) StartRoutine(HandleArmAciton(), nameof(HandleArmAciton));
        }
        UpdateAim();
    }

    /// <summary>
    /// While the crane is busy or disabled there is no aimed item, and the marker is hidden.
    /// </summary>
    private void UpdateAim()
    {
        AimedItem = canMove ? rayCastTrigger?.CheckRay()?.GameObject.GetComponentInParent<SequenceItem>() : null;
        if (aimMarker is null) return;
        aimMarker.GameObject.SetActive(AimedItem is not null);
        if (AimedItem is { } item)
        {
            var at = (item.itemTransform ?? item.Transform).Position;
            // The marker keeps its own Z, so its depth does not change with the item's.
            aimMarker.Position = new Vector3(at.X, at.Y, aimMarker.Position.Z);
        }
    }

    /// <summary>
    /// Moves by one whole step or not at all. With x = 2, a step of 3 and the right limit at 5, the
    /// target 5 equals the limit and the step is refused, so the base stays strictly inside.
    /// </summary>
    private IEnumerator MoveArm(MovementDirection direction)
    {
        if (armBase is null) yield break;
        var x = armBase.Position.X;
        var target = direction == MovementDirection.Left ? x - movementStep : x + movementStep;
        if (direction == MovementDirection.Left && leftLimit is not null && target <= leftLimit.Position.X) yield break;
        if (direction == MovementDirection.Right && rightLimit is not null && target >= rightLimit.Position.X) yield break;
        var parameter = direction == MovementDirection.Left ? IsMoving : IsMovingBack;
        crateAnimator?.SetBool(parameter, true);
        canMove = false;
        var at = armBase.Position;
        yield return armBase.MoveTo(new Vector3(target, at.Y, at.Z), movementSpeed).SetEase(Ease.Linear).WaitForCompletion();
        canMove = true;
        // Both flags are cleared, whichever direction was taken.
        crateAnimator?.SetBool(IsMoving, false);
        crateAnimator?.SetBool(IsMovingBack, false);
    }

    /// <summary>
    /// The ray is cast after the arm reports it is down, so the item is chosen by what lies under
    /// the arm then, not by the earlier AimedItem.
    /// </summary>
    private IEnumerator HandleArmAciton()
    {
        canMove = false;
        armAnimator?.SetBool(ArmDown, true);
        yield return WaitFor(ArmDownEvent);
        var hit = rayCastTrigger?.CheckRay();
        var item = hit?.GameObject.GetComponentInParent<SequenceItem>();
        // Without a hit, a SequenceItem or a manager the pick counts as a miss: nothing is
        // validated, rewarded or damaged, and the arm goes back up.
        if (hit is null || item is null || sequenceManager is null)
        {
            crateAnimator?.SetBool(IsMoving, false);
            armAnimator?.SetBool(ArmDown, false);
        }
        else
        {
            itemPicked = new PickedItem(hit);
            // A right item is attached to hitSensor and a wrong one to throwOrigin, before the
            // matching reward or damage and animation.
            if (sequenceManager.ValidateSet(item.GetSet()))
            {
                itemPicked.SetParent(hitSensor);
                rewardAndDamage?.ApplyReward();
                yield return DropPickableItem();
            }
            else
            {
                itemPicked.SetParent(throwOrigin);
                rewardAndDamage?.ApplyDamage();
                yield return DropBadPickableItem();
            }
            itemPicked = null;
        }
        ClearAnimationState();
        canMove = true;
    }

    /// <summary>
    /// Lifts, rides to the drop zone, releases, pauses and rides home. Each wait must follow the
    /// flag that starts its clip, or there would be no event to wait for.
    /// </summary>
    private IEnumerator DropPickableItem()
    {
        armAnimator?.SetBool(ArmLift, true);
        yield return WaitFor(ArmLiftEvent);
        crateAnimator?.SetBool(IsMovingBack, true);
        if (armBase is not null && dropZone is not null)
            yield return RideTo(dropZone.Position);
        crateAnimator?.SetBool(IsMovingBack, false);
        armAnimator?.SetBool(ArmRelease, true);
        yield return WaitFor(ArmReleaseEvent);
        // The item stays attached until the release event, so it travels with the arm right up to
        // the moment the clip lets go.
        itemPicked?.ClearParent();
        armAnimator?.SetBool(ArmRelease, false);
        armAnimator?.SetBool(ArmDown, false);
        armAnimator?.SetBool(ArmLift, false);
        crateAnimator?.SetBool(IsMovingBack, false);
        yield return new WaitSeconds(ReleasePauseSeconds);
        crateAnimator?.SetBool(IsMoving, true);
        yield return MoveHome();
        crateAnimator?.SetBool(IsMoving, false);
    }

    private IEnumerator MoveHome()
    {
        if (armBase is not null && startPosition is not null) yield return RideTo(startPosition.Position);
    }

    /// <summary>
    /// Uses only the X of the given position, so the base stays on its rail. Callers must check
    /// armBase for null first.
    /// </summary>
    private Wait RideTo(Vector3 position)
    {
        var at = armBase!.Position;
        return armBase.MoveTo(new Vector3(position.X, at.Y, at.Z), dropSpeed).SetEase(Ease.Linear).WaitForCompletion();
    }

    /// <summary>
    /// Waits for two events: at the first the item is detached and returned to its starting
    /// position, and at the second the drop flag is cleared.
    /// </summary>
    private IEnumerator DropBadPickableItem()
    {
        armAnimator?.SetBool(ArmDrop, true);
        armAnimator?.SetBool(ArmDown, false);
        yield return WaitFor(ArmDropEvent);
        itemPicked?.ClearParent();
        itemPicked?.ResetToInitialPosition();
        yield return WaitFor(ArmDropCompleteEvent);
        armAnimator?.SetBool(ArmDrop, false);
    }

    /// <summary>
    /// The throwOrigin object is switched on for the length of the wait and off again after the
    /// throw event.
    /// </summary>
    private IEnumerator ThrowPickableItem()
    {
        throwOrigin?.GameObject.SetActive(true);
        armAnimator?.SetBool(ArmThrow, true);
        armAnimator?.SetBool(ArmDown, false);
        yield return WaitFor(ArmThrowEvent);
        armAnimator?.SetBool(ArmThrow, false);
        throwOrigin?.GameObject.SetActive(false);
    }

    /// <summary>Starts a throw of the held item (the arm's throw animation); nothing in the pick itself throws.</summary>
    public void Throw() => StartRoutine(ThrowPickableItem(), nameof(ThrowPickableItem));

    /// <summary>
    /// Without an events helper each wait lasts one frame, so a pick still runs through to its end
    /// instead of stalling.
    /// </summary>
    private IEnumerator WaitFor(string eventName) =>
        animationEventHelper is not null ? animationEventHelper.WaitForEvent(eventName) : NextFrame();

    private static IEnumerator NextFrame()
    {
        yield return null;
    }

    /// <summary>
    /// Runs at the end of a pick, hit or miss, so that no flag leaks into the next one. ArmDrop and
    /// ArmThrow are not here because their own routines clear them.
    /// </summary>
    private void ClearAnimationState()
    {
        crateAnimator?.SetBool(IsMoving, false);
        crateAnimator?.SetBool(IsMovingBack, false);
        armAnimator?.SetBool(ArmRelease, false);
        armAnimator?.SetBool(ArmDown, false);
        armAnimator?.SetBool(ArmLift, false);
    }
}
