using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>Every so many beetles give the player some health back.</summary>
public class CoinsToHealth : Component
{
    /// <summary>Heals at every whole multiple of this beetle count (at least 1).</summary>
    public int coinsTrigger = 10;
    public int healthToAdd = 5;

    protected override void OnActivated() => EventBus.AddListener<CoinEvent>(OnCoin);

    protected override void OnDeactivated() => EventBus.RemoveListener<CoinEvent>(OnCoin);

    private void OnCoin(CoinEvent e)
    {
        // Any count update does, a correct answer's too: the beetle count decides (0 included).
        if (e.EventType != CoinEventTypes.Updated || BeetleCounter.GetCounter() % Math.Max(1, coinsTrigger) != 0) return;
        PlatformKit.FirstPlayer()?.GetComponent<Health>()?.GetHealth(healthToAdd, GameObject);
    }
}
