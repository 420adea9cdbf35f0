namespace BorviGame;

/// <summary>The challenges' analytics events as <see cref="TrackingEvent"/> events, looked up by their names.</summary>
public sealed class TrackingEventSink : IAnalyticsSink
{
    public static readonly TrackingEventSink Shared = new();

    public void LogEvent(string eventType, string param, string value)
    {
        if (Enum.TryParse<TrackingEvent.TrackingEventTypes>(eventType, ignoreCase: false, out var type) && Enum.IsDefined(type))
            TrackingEvent.LogEvent(type, param, value);
        else LoggerHelper.LogWarning($"No analytics event is named '{eventType}'.");
    }
}
