/*
 * Raises the shared count at each Collected coin event, listening only while active.
 */
using System.Globalization;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>Counts the beetle coins picked up in the level.</summary>
public class BeetleCounter : CollectionCounter<BeetleCounter>
{
    protected override void OnActivated()
    {
        base.OnActivated();
        EventBus.AddListener<CoinEvent>(OnCoin);
    }

    protected override void OnDeactivated()
    {
        EventBus.RemoveListener<CoinEvent>(OnCoin);
        base.OnDeactivated();
    }

    private void OnCoin(CoinEvent e)
    {
        // Count itself sends an Updated event that comes back here; without this filter it would
        // set itself off again endlessly.
        if (e.EventType == CoinEventTypes.Collected) Count();
    }

    protected override string LabelText() => collectedCounter.ToString("0", CultureInfo.InvariantCulture);
}
