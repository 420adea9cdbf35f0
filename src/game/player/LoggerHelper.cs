using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// The game's diagnostic log: lines written only when diagnostics are on (authoring runs), passed through the
/// privacy filter first. A message can also be sent as an analytics event of its own.
/// </summary>
public static class LoggerHelper
{
    public static void LogMessage(string message) => GameEngine.CurrentOrNull?.Log.Diagnostic(PrivacyFilter.Scrub(message)!);

    public static void LogWarning(string message) => GameEngine.CurrentOrNull?.Log.Warning(PrivacyFilter.Scrub(message)!);

    /// <summary>The message as a diagnostic line and, when <paramref name="track"/> is set, as a <c>log_message</c> event.</summary>
    public static void LogMessage(string message, string param, bool track)
    {
        LogMessage(message);
        if (track) TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.log_message, param, message);
    }
}
