using Borvi.Kit;

namespace BorviGame;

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
