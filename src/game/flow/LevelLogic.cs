/*
 * Answers kit events while the component is active: activation subscribes one handler to the event
 * bus and deactivation removes it. The handler branches on the event type, so other events pass
 * through without effect. Respawn relies on the listener list that OnStart gathers; until then it
 * is empty and nobody is told.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>The level's answers to the kit's level start (health set-up), player death (failure pop-up) and respawn.</summary>
public class LevelLogic : Component
{
    /// <summary>The player's health at level start; 0 or less leaves it alone.</summary>
    public int initialPlayerHealth;

    protected List<IRespawnable> listeners = new();

    private readonly Action<KitEvent> _onKitEvent;

    public LevelLogic() => _onKitEvent = OnKitEvent;

    /// <summary>
    /// ToList takes a snapshot at start, so an IRespawnable created later is not in the list and
    /// gets no respawn call.
    /// </summary>
    protected override void OnStart() =>
        listeners = GameObject.FindComponents<IRespawnable>().ToList();

    protected override void OnActivated() => EventBus.AddListener(_onKitEvent);

    protected override void OnDeactivated() => EventBus.RemoveListener(_onKitEvent);

    /// <summary>
    /// Read afresh at each use, so every logged event carries the time at that moment; without a
    /// timer it formats 0.
    /// </summary>
    private static string LevelTime => GameTimer.SecondsToMinutes(GameTimer.Instance?.GetTime() ?? 0);

    private void OnKitEvent(KitEvent e)
    {
        switch (e.EventType)
        {
            // With initialPlayerHealth at 0 the guard fails and no other case takes LevelStart, so
            // the player's health stays as it was.
            case KitEventType.LevelStart when initialPlayerHealth > 0:
                if (PlatformKit.FirstPlayer()?.GetComponent<Health>() is { } health)
                {
                    // Both limits are set before the reset, which is meant to fill health up to
                    // the new maximum.
                    health.maximumHealth = health.initialHealth = initialPlayerHealth;
                    health.ResetHealthToMaxHealth();
                }
                break;
            case KitEventType.PlayerDeath:
                UIHelper.Instance?.failureUI?.ShowPopUp();
                TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.level_fail, "time", LevelTime);
                break;
            case KitEventType.Respawn:
                // Without a player that has a Character the listeners are skipped, yet the respawn
                // is still logged.
                if (PlatformKit.FirstPlayer()?.GetComponent<Character>() is { } player)
                    foreach (var listener in listeners) listener.OnPlayerRespawn(LevelManager.Instance?.CurrentCheckPoint, player);
                TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.respawn, "time", LevelTime);
                break;
        }
    }
}
