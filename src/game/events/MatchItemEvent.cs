namespace BorviGame;

/// <summary>Sent as the named message "MatchItemEvent" when the player touches a letter NPC.</summary>
public struct MatchItemEvent
{
    public const string MessageName = nameof(MatchItemEvent);

    public MatchItemEventTypes EventType;
    /// <summary>The touched NPC's unit (shared, not copied).</summary>
    public TrainingSetUnit TrainingSetUnit;

    public MatchItemEvent(MatchItemEventTypes eventType, TrainingSetUnit trainingSetUnit)
    {
        EventType = eventType;
        TrainingSetUnit = trainingSetUnit;
    }
}
