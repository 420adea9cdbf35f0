using System.Text.Json.Nodes;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// The one analytics call. For now each event is only written to the diagnostic log as "Analytics: NAME JSON"; the
/// server and app-event sinks come with the analytics work.
/// </summary>
public class TrackingEvent : PersistentSingleton<TrackingEvent>
{
    public enum TrackingEventTypes
    {
        level_started = 0,
        level_fail = 1,
        level_success = 2,
        new_high_score = 3,
        correct_trig = 4,
        incorrect_trig = 5,
        set_avatar = 6,
        respawn = 7,
        player_damage = 8,
        coin_collected = 9,
        sequence_completed = 10,
        set_completed = 11,
        popup_show = 12,
        popup_success = 13,
        popup_cancel = 14,
        log_message = 27,
    }

    protected override bool RenameToClassName => true;

    public static void LogEvent(TrackingEventTypes eventType, string param, string value)
    {
        var record = new JsonObject
        {
            ["eventType"] = eventType.ToString(),
            ["scene"] = GameEngine.CurrentOrNull?.Scenes.ActiveScene.Name,
            ["param"] = param,
            ["value"] = value,
        };
        LoggerHelper.LogMessage("Analytics: " + eventType + " " + record.ToJsonString());
    }

    public static void LogEvent(TrackingEventTypes eventType, string value) => LogEvent(eventType, "", value);
}
