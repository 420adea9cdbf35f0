namespace BorviGame;

/// <summary>Where the challenges report their analytics events (the event name, a parameter name and its value).</summary>
public interface IAnalyticsSink
{
    void LogEvent(string eventType, string param, string value);
}
