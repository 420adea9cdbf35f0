using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The game's diagnostic log: lines written only when diagnostics are on (authoring runs).</summary>
public static class LoggerHelper
{
    public static void LogMessage(string message) => GameEngine.CurrentOrNull?.Log.Diagnostic(message);

    public static void LogWarning(string message) => GameEngine.CurrentOrNull?.Log.Warning(message);
}
