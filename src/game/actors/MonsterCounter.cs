/*
 * Listens for match messages while active and counts each correct one; the inherited counter holds
 * the number and this class supplies the label made from it.
 */
using System.Globalization;
using Borvi.Engine.Messaging;

namespace BorviGame;

/// <summary>Counts the level challenge's correct answers against the level's target ("3 / 10").</summary>
public class MonsterCounter : CollectionCounter<MonsterCounter>
{
    protected override void OnActivated()
    {
        base.OnActivated();
        Dispatcher.AddListener(MatchItemEvent.MessageName, OnMatch);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(MatchItemEvent.MessageName, OnMatch);
        base.OnDeactivated();
    }

    private void OnMatch(Message message)
    {
        if (message.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnCorrectItem }) Count();
    }

    /// <summary>
    /// Without a LevelMetrics the target reads as 0, so a count of 3 shows as "3 / 0".
    /// </summary>
    protected override string LabelText() =>
        collectedCounter.ToString("0", CultureInfo.InvariantCulture) + " / " + (LevelMetrics.Instance?.GetMinNPCTarget() ?? 0).ToString(CultureInfo.InvariantCulture);
}
