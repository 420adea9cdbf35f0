using Borvi.Kit;

namespace BorviGame;

/// <summary>Sent as the named message "ContentEvent".</summary>
public struct ContentEvent
{
    public const string MessageName = nameof(ContentEvent);

    public ContentEventTypes EventType;
    public string ContentKey;

    public ContentEvent(ContentEventTypes eventType, string contentKey)
    {
        EventType = eventType;
        ContentKey = contentKey;
    }

    public override readonly string ToString() => $"{EventType} \"{ContentKey}\"";
}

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

/// <summary>Sent as the named message "TeleportDest": the level-side teleporter the player came through.</summary>
public struct TeleportDest
{
    public const string MessageName = nameof(TeleportDest);

    public TeleportDest(Teleporter target) => Target = target;

    public Teleporter Target { get; set; }
}

/// <summary>Triggered on the kit's typed event bus by coins and collection counters.</summary>
public struct CoinEvent
{
    public CoinEventTypes EventType;

    public CoinEvent(CoinEventTypes eventType) => EventType = eventType;
}

/// <summary>Triggered on the kit's typed event bus when a challenge scene starts: its entry and exit teleporters.</summary>
public struct ContentSceneLoadEvent
{
    public Teleporter enterPos;
    public Teleporter exitPos;

    public ContentSceneLoadEvent(Teleporter enterPos, Teleporter exitPos)
    {
        this.enterPos = enterPos;
        this.exitPos = exitPos;
    }
}
