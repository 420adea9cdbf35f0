using System.Globalization;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>
/// The one analytics call: builds the event record, stamps it (device, user, session, language, scene, version,
/// current content) and hands it to the two sinks: the content server's tracking endpoint, through the on-disk
/// <see cref="AnalyticsOutbox"/>, and the social network SDK's app-event log, through <see cref="FacebookConnection"/>.
/// With analytics turned off (<see cref="AnalyticsSettings"/>) it does nothing at all.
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

    /// <summary>One analytics event, made afresh for each.</summary>
    public sealed class AnalyticsEventData
    {
        public string? ContentKey;
        public string? Scene;
        public string? DeviceId;
        public string? UserId;
        public TrackingEventTypes EventType;
        public HostPlatform DevicePlatform;
        public LanguageKey AppLanguage;
        public string? SessionId;
        public string? AppVersion;
        public string? Param;
        public string? Value;

        /// <summary>The body sent to the server: members in this order, enumerations by name, a missing text as null.</summary>
        public JsonObject AsJsonObject() => new()
        {
            ["contentKey"] = ContentKey,
            ["scene"] = Scene,
            ["deviceID"] = DeviceId,
            ["userId"] = UserId,
            ["eventType"] = EventType.ToString(),
            ["devicePlatform"] = DevicePlatform.ToString(),
            ["AppLanguage"] = AppLanguage.ToString(),
            ["sessionId"] = SessionId,
            ["appVersion"] = AppVersion,
            ["param"] = Param,
            ["value"] = Value,
        };

        public override string ToString() => AsJsonObject().ToJsonString();

        /// <summary>Text entries, the event type first; a missing text is the text "null".</summary>
        public Dictionary<string, string> AsDict() => new()
        {
            ["eventType"] = EventType.ToString(),
            ["contentKey"] = ContentKey ?? "null",
            ["scene"] = Scene ?? "null",
            ["deviceID"] = DeviceId ?? "null",
            ["userId"] = UserId ?? "null",
            ["devicePlatform"] = DevicePlatform.ToString(),
            ["AppLanguage"] = AppLanguage.ToString(),
            ["sessionId"] = SessionId ?? "null",
            ["appVersion"] = AppVersion ?? "null",
            ["param"] = Param ?? "null",
            ["value"] = Value ?? "null",
        };

        public Dictionary<string, object?> AsObjectDict() => AsDict().ToDictionary(e => e.Key, e => (object?)e.Value);
    }

    /// <summary>Logs <see cref="TrackingEventTypes.level_started"/> when created (also as a duplicate about to go).</summary>
    public bool logOnStart;

    /// <summary>Writes every event to the engine log as "Analytics: NAME JSON".</summary>
    public bool debugMode;

    private readonly Action<DamageTakenEvent> _onDamage;

    public TrackingEvent() => _onDamage = OnDamageTaken;

    protected override bool RenameToClassName => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Events left waiting by an earlier run go out now.
        if (!IsDuplicate && AnalyticsSettings.Enabled) AnalyticsOutbox.For(GameEngine.Current).RetryNow();
        // A duplicate still reports its level's start before it goes, so a tracker in every level scene counts each.
        if (logOnStart) LogEvent(TrackingEventTypes.level_started, "", "");
    }

    protected override void OnActivated() => EventBus.AddListener(_onDamage);

    protected override void OnDeactivated() => EventBus.RemoveListener(_onDamage);

    public static void LogEvent(TrackingEventTypes eventType, string value) => LogEvent(eventType, "", value);

    public static void LogEvent(TrackingEventTypes eventType, string param, string value)
    {
        if (GameEngine.CurrentOrNull is not { } engine || !AnalyticsSettings.Enabled) return;
        var name = eventType.ToString();
        var record = Stamp(engine, eventType, param, value);
        var body = record.AsJsonObject();
        if (Instance is { debugMode: true } || (Instance is null && engine.Log.DiagnosticsEnabled))
            engine.Log.Info("Analytics: " + name + " " + body.ToJsonString());
        AnalyticsOutbox.For(engine).Add(body);
        FacebookConnection.LogEvent(name, null, record.AsObjectDict());
    }

    /// <summary>The record of one event with every stamp; param and value pass the privacy filter.</summary>
    public static AnalyticsEventData Stamp(GameEngine engine, TrackingEventTypes eventType, string? param, string? value) => new()
    {
        EventType = eventType,
        ContentKey = LevelTracker.IsPracticeMode ? LevelTracker.CurrentLevel : null,
        Scene = engine.Scenes.ActiveScene.Name,
        DeviceId = engine.DeviceId,
        UserId = PreferencesManager.Get(AuthenticationManager.USER_ID),
        DevicePlatform = HostPlatforms.Current,
        AppLanguage = LocalizationManager.CurrentContentLanguage,
        SessionId = RunSession.Current(engine),
        AppVersion = GameVersion.Current,
        Param = PrivacyFilter.Scrub(param),
        Value = PrivacyFilter.Scrub(value),
    };

    /// <summary>"x:" and " y:" with each coordinate as "#.00" (no digit before the point when the whole part is 0).</summary>
    public static string FormatPosition(float x, float y) =>
        "x:" + x.ToString("#.00", CultureInfo.InvariantCulture) + " y:" + y.ToString("#.00", CultureInfo.InvariantCulture);

    private void OnDamageTaken(DamageTakenEvent e)
    {
        // Whoever took the damage, the event carries the player's position.
        if (PlatformKit.FirstPlayer() is not { } player || e.DamageCaused <= 0) return;
        var at = player.Transform.Position;
        LogEvent(TrackingEventTypes.player_damage, "pos", FormatPosition(at.X, at.Y));
    }
}
