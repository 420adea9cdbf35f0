using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Analytics events as diagnostic log lines, until a component that sends them on is in the scene.</summary>
public sealed class DiagnosticAnalyticsSink : IAnalyticsSink
{
    public static readonly DiagnosticAnalyticsSink Shared = new();

    public void LogEvent(string eventType, string param, string value) =>
        GameEngine.CurrentOrNull?.Log.Diagnostic($"analytics: {eventType} {param} {value}".TrimEnd());
}
