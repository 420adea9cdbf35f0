using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>
/// A trigger the player steps on to make a platform (its <see cref="target"/>) appear: once, in a repeating
/// cycle, or as a link of a chain in which each link arms the next.
/// </summary>
public class ShowHidePlatform : Component
{
    public TriggerType triggerType = TriggerType.Repeat;
    public EnableDisable? target;
    public float triggerDelay = 1f;
    public float showDuration = 3f;
    public float hideDuration = 5f;
    public bool triggerEnabled = true;
    public ShowHidePlatform? enableNext;

    protected override void OnCreated()
    {
        if (enableNext is null) return;
        enableNext.SetTrigger(false);
        enableNext.triggerType = TriggerType.FireOnceChild;
    }

    public void SetTrigger(bool state) => triggerEnabled = state;

    public override void OnTriggerEnter(Collider other)
    {
        if (!triggerEnabled || !Bodies.HasTag(other, PlatformKit.PlayerTag)) return;
        SetTrigger(false);
        StartRoutine(triggerType == TriggerType.Repeat ? Cycle() : ShowOnce());
        enableNext?.SetTrigger(true);
    }

    private IEnumerator ShowOnce()
    {
        yield return new WaitSeconds(triggerDelay);
        target?.SetEnabled();
        yield return new WaitSeconds(showDuration);
        target?.SetDisabled();
        // A chained link waits for the link before it to arm it again.
        if (triggerType != TriggerType.FireOnceChild) SetTrigger(true);
    }

    private IEnumerator Cycle()
    {
        yield return new WaitSeconds(triggerDelay);
        while (true)
        {
            target?.SetEnabled();
            yield return new WaitSeconds(showDuration);
            target?.SetDisabled();
            yield return new WaitSeconds(hideDuration);
        }
    }
}
