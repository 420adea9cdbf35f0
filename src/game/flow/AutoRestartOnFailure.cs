using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>Restarts the level a few seconds of real time after the player dies (also while the failure pop-up pauses the game).</summary>
public class AutoRestartOnFailure : Component
{
    public float restartDelay = 3f;

    private readonly Action<KitEvent> _onKitEvent;

    public AutoRestartOnFailure() => _onKitEvent = OnKitEvent;

    protected override void OnActivated() => EventBus.AddListener(_onKitEvent);

    protected override void OnDeactivated() => EventBus.RemoveListener(_onKitEvent);

    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType == KitEventType.PlayerDeath) StartRoutine(RestartAfterDelay());
    }

    private IEnumerator RestartAfterDelay()
    {
        yield return new WaitRealSeconds(0.3f);
        UIHelper.Instance?.resetButtonFlasher?.StartFlashing();
        yield return new WaitRealSeconds(restartDelay);
        GameUtils.RestartLevel();
    }
}
