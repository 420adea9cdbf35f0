/*
 * Carries every kind of content event under one message name, so receivers tell them apart by
 * EventType.
 */
namespace BorviGame;

/// <summary>Sent as the named message "ContentEvent".</summary>
public struct ContentEvent
{
    /// <summary>
    /// GameMessages finds this field by reflection, under exactly this name.
    /// </summary>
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
