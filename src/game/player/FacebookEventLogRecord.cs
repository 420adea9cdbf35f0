using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>An app event waiting for the SDK to be ready.</summary>
public readonly record struct FacebookEventLogRecord(string logEvent, float? valueToSum, Dictionary<string, object?> parameters)
{
    public void Log() => GameEngine.Current.AppEvents.LogAppEvent(logEvent, valueToSum, parameters);
}
