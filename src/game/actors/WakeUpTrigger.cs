using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Physics;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>
/// Wakes a story character when the player comes near: calls an operation on a target, runs its callbacks
/// and lets the character's animation leave its disabled state. A one-shot trigger fires once per arming;
/// it is armed at the start and again each time the player dies.
/// </summary>
public class WakeUpTrigger : Component
{
    public bool oneShot;
    public GameObject? messageTarget;
    /// <summary>An operation called on every component of the target and its children.</summary>
    public string messageOnShot = "";
    public string targetTag = PlatformKit.PlayerTag;
    public List<ActorCall> callFunction = new();

    [NotAuthored] public AnimatorHelper? animHelper;
    [NotAuthored] public bool oneShotTriggered;

    protected override void OnCreated() => animHelper = GetComponentInParent<AnimatorHelper>();

    protected override void OnStart() => Rearm();

    protected override void OnActivated() => EventBus.AddListener<KitEvent>(OnKitEvent);

    protected override void OnDeactivated() => EventBus.RemoveListener<KitEvent>(OnKitEvent);

    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType == KitEventType.PlayerDeath) Rearm();
    }

    private void Rearm()
    {
        if (animHelper is not null) animHelper.AnimationEnabled = false;
        oneShotTriggered = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if ((oneShot && oneShotTriggered) || !Bodies.HasTag(other, targetTag)) return;
        if (messageOnShot.Length > 0) Operations.Call(messageTarget ?? GameObject, messageOnShot, includeChildren: true);
        foreach (var call in callFunction) call.Invoke(GameObject);
        if (animHelper is not null) animHelper.AnimationEnabled = true;
        if (oneShot) oneShotTriggered = true;
    }
}
