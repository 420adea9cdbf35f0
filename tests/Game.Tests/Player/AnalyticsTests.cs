/*
 * Follows analytics events along two routes: through a saved outbox to a content server, and into
 * a file with one JSON line per event. Most tests start a fixture whose client settings do or do
 * not reach a server, add the game objects they need, log events and step frames until the outbox
 * or the server's store shows the result. The embedded server is shared by the class, so a test
 * finds its events by session identifier. Restarting the fixture keeps saved data, which lets a
 * test follow waiting events and the off switch into a later run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Social;
using Borvi.Kit.Characters;
using Borvi.Kit.Managers;
using Borvi.Server.Storage;
using BorviGame.Tests.Net;
using BorviGame.Tests.State;
using REST;
using static BorviGame.TrackingEvent;

namespace BorviGame.Tests.Player;

/// <summary>Analytics events from the game to the real content server and to the local app-event log.</summary>
public sealed class AnalyticsTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>
{
    /// <summary>
    /// Nothing is expected to listen on port 1 of the loopback address, so sends fail there. It is
    /// an action on an engine, not a value, because a restart needs the settings applied again.
    /// </summary>
    private static readonly Action<GameEngine> Unreachable =
        engine => ClientSettings.Use(engine, ClientSettings.FromServerUrl("https://127.0.0.1:1", "token"));

    /// <summary>
    /// This one cannot be static: address, token and certificate fingerprint come from the server
    /// instance that the fixture started.
    /// </summary>
    private Action<GameEngine> Reachable => engine => ClientSettings.Use(engine, server.Client);

    private static GlobalGameData StartGame(StateFixture f)
    {
        var settings = f.Add<GlobalGameData>();
        f.Add<LocalizationManager>();
        return settings;
    }

    /// <summary>A started game whose child is registered and whose app-event log is ready; answers the session.</summary>
    private static string StartRegistered(StateFixture f)
    {
        var session = StartGame(f).SessionId;
        f.Add<FacebookConnection>();
        f.Add<AuthenticationManager>();
        // Registration and the app-event log become ready over several frames and independently.
        // Waiting for both means that later events carry a user and go straight to the log.
        f.StepUntil(() => AuthenticationManager.GetUserID() is not null && f.Engine.AppEvents.IsInitialized);
        return session;
    }

    /// <summary>
    /// Other tests write to the same database, so the session is what separates their events. The
    /// store is read afresh on each call, which lets a caller poll it.
    /// </summary>
    private List<TrackingRecord> EventsOf(string sessionId) => server.Events().Where(e => e.SessionId == sessionId).ToList();

    private List<TrackingRecord> AwaitEvents(StateFixture f, string sessionId, int count)
    {
        // Waits for at least this many and returns whatever is there then, so a surplus event
        // shows up in the caller's comparison.
        f.StepUntil(() => EventsOf(sessionId).Count >= count);
        return EventsOf(sessionId);
    }

    /// <summary>
    /// No file means no lines, which is the state before the first write and after the log has been
    /// removed. A line that is not a JSON object throws.
    /// </summary>
    private static List<JsonObject> AppEventLines(GameEngine engine) =>
        File.Exists(engine.AppEvents.FilePath)
            ? File.ReadAllLines(engine.AppEvents.FilePath).Select(l => JsonNode.Parse(l)!.AsObject()).ToList()
            : [];

    [Fact]
    public void EveryEventReachesTheServersStoreWithAllItsStamps()
    {
        using var f = new StateFixture(Reachable);
        // Both languages are saved before the settings object is added, so that it finds them when
        // it starts. The events are then expected to say Russian.
        f.Engine.Saves.Save(GlobalGameData.CONTENT_LANGUAGE, LanguageKey.Russian);
        f.Engine.Saves.Save(GlobalGameData.UI_LANGUAGE, LanguageKey.Russian);
        var session = StartGame(f).SessionId;
        f.Add<AuthenticationManager>();
        // Without this wait the first event could be logged before registration and would have no
        // user to carry.
        f.StepUntil(() => AuthenticationManager.GetUserID() is not null);

        // No level has been set yet, so this event has a null content key. The one logged after
        // SetLevel carries words3.
        LogEvent(TrackingEventTypes.new_high_score, "score", "120");
        LevelTracker.AddLevel("words3");
        LevelTracker.SetLevel("words3");
        LevelTracker.IsPracticeMode = true;
        LogEvent(TrackingEventTypes.correct_trig, "");

        var scene = f.Engine.Scenes.ActiveScene.Name;
        var user = AuthenticationManager.GetUserID();
        var platform = HostPlatforms.Current.ToString();
        Assert.Equal(
        [
            new TrackingRecord(null, scene, f.Engine.DeviceId, user, "new_high_score", platform, "Russian", session, GameVersion.Current, "score", "120"),
            new TrackingRecord("words3", scene, f.Engine.DeviceId, user, "correct_trig", platform, "Russian", session, GameVersion.Current, "", ""),
        ], AwaitEvents(f, session, 2));
        // The server can have stored an event before the client has handled the answer, so the
        // outbox is waited for separately. Once it is empty, its save must be gone too.
        f.StepUntil(() => AnalyticsOutbox.For(f.Engine).Count == 0);
        Assert.False(f.Engine.Saves.Exists(AnalyticsOutbox.Identifier));
    }

    [Fact]
    public void TheRecordRendersItsMembersInOrderWithNamesForEnumerationsAndNullForMissingTexts()
    {
        var record = new AnalyticsEventData
        {
            EventType = TrackingEventTypes.new_high_score,
            Scene = "level_1",
            DeviceId = "d",
            DevicePlatform = HostPlatform.Linux,
            AppLanguage = LanguageKey.Hebrew,
            SessionId = "d/1",
            AppVersion = "0.1.0",
            Param = "score",
            Value = "120",
        };
        // Here the content key comes first and missing texts are real nulls. The dictionary below
        // starts with the event type instead, and the object form writes the word "null" for a
        // missing text.
        Assert.Equal("""{"contentKey":null,"scene":"level_1","deviceID":"d","userId":null,"eventType":"new_high_score","devicePlatform":"Linux","AppLanguage":"Hebrew","sessionId":"d/1","appVersion":"0.1.0","param":"score","value":"120"}""",
            record.ToString());
        Assert.Equal(["eventType", "contentKey", "scene", "deviceID", "userId", "devicePlatform", "AppLanguage", "sessionId", "appVersion", "param", "value"],
            record.AsDict().Keys);
        Assert.Equal(["new_high_score", "null", "level_1", "d", "null", "Linux", "Hebrew", "d/1", "0.1.0", "score", "120"], record.AsObjectDict().Values);
    }

    /// <summary>
    /// The zero before the decimal point is left out, also after a minus sign: 0.5 gives .50 and
    /// -0.25 gives -.25. The third decimal is rounded, so -3.456 becomes -3.46.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, "x:.50 y:2.00")]
    [InlineData(-3.456f, 10f, "x:-3.46 y:10.00")]
    [InlineData(0f, -0.25f, "x:.00 y:-.25")]
    public void PositionsAreWrittenWithTwoDecimalsAndNoLeadingZero(float x, float y, string text) =>
        Assert.Equal(text, FormatPosition(x, y));

    [Fact]
    public void DamageToAnyoneLogsThePlayersPositionWhenItIsAboveZero()
    {
        using var f = new StateFixture();
        var player = new GameObject("Player");
        player.AddComponent(new Character { characterType = Character.CharacterTypes.Player });
        // The logged position must be this one, although the health that suffers belongs to the
        // enemy.
        player.Transform.Position = new Vector3(0.5f, 2f, 0f);
        var enemy = new GameObject("Enemy");
        var health = (Health)enemy.AddComponent(new Health { maximumHealth = 5, initialHealth = 5 });
        new GameObject("Level").AddComponent<LevelManager>();
        var tracker = (TrackingEvent)new GameObject("T").AddComponent(new TrackingEvent { debugMode = true });
        // Lets the new components start before the damage events are triggered.
        f.Frames();

        // The first hit takes 3 from 5 and leaves 2; the second takes 0 and leaves 2. One logged
        // line for the two triggers shows that a hit of zero is passed over.
        DamageTakenEvent.Trigger(new DamageTakenEvent(null, health, player, 2, 3, 5));
        DamageTakenEvent.Trigger(new DamageTakenEvent(null, health, player, 2, 0, 2));

        var logged = Assert.Single(f.Lines, l => l.StartsWith("Analytics: player_damage", StringComparison.Ordinal));
        Assert.Contains("\"param\":\"pos\",\"value\":\"x:.50 y:2.00\"", logged);
        // Without a settings object the run still has one session identifier.
        Assert.Matches("\"sessionId\":\"" + f.Engine.DeviceId + "/[0-9]+\"", logged);
        Assert.Equal("TrackingEvent", tracker.GameObject.Name);
    }

    [Fact]
    public void EventsLoggedBeforeTheAppEventLogIsReadyFollowTheActivationInOrder()
    {
        using var f = new StateFixture();
        StartGame(f);
        f.Add<FacebookConnection>();
        // No frame has run since the connection was added, so the app-event log is not ready. The
        // two events are held back, and nothing is in the file yet.
        LogEvent(TrackingEventTypes.new_high_score, "score", "7");
        LogEvent(TrackingEventTypes.respawn, "time", "0:03");
        Assert.False(f.Engine.AppEvents.IsInitialized);
        Assert.Empty(AppEventLines(f.Engine));
        Assert.Contains("Initializing FB SDK", f.Lines);

        // These frames finish the start-up. The activation is written first and the held events
        // follow in the order they were logged.
        f.Frames();
        LogEvent(TrackingEventTypes.level_fail, "time", "0:04");
        // Hiding the game and showing it again counts as a new activation, hence the second one at
        // the end of the list.
        f.Engine.AppEvents.SetGameShown(false);
        f.Engine.AppEvents.SetGameShown(true);

        var lines = AppEventLines(f.Engine);
        Assert.Equal([AppEventLog.ActivateAppEvent, "new_high_score", "respawn", "level_fail", AppEventLog.ActivateAppEvent],
            lines.Select(l => (string?)l["event"]));
        // This log has the word "null" where there is no content key, while the record sent to the
        // server has a real null.
        Assert.Equal("null", (string?)lines[1]["parameters"]!["contentKey"]);
        Assert.Equal("7", (string?)lines[1]["parameters"]!["value"]);
        // Only in the player profile's folder; nothing went anywhere else.
        Assert.StartsWith(f.Engine.Profiles.Root, f.Engine.AppEvents.FilePath, StringComparison.Ordinal);
    }

    [Fact]
    public void EventsOfAnOfflineSessionWaitOnDiskBoundedAndReachTheServerInOrderAfterReconnecting()
    {
        using var f = new StateFixture(Unreachable);
        var session = StartGame(f).SessionId;
        var outbox = AnalyticsOutbox.For(f.Engine);
        // With room for three, the five events below push out 1 and 2. Events 3, 4 and 5 stay, and
        // the outbox reports a count of 3 with 2 dropped.
        outbox.Capacity = 3;
        for (var i = 1; i <= 5; i++) LogEvent(TrackingEventTypes.log_message, "n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.StepUntil(() => outbox.Offline);

        Assert.Equal((3, 2), (outbox.Count, outbox.Dropped));
        Assert.Contains(f.Lines, l => l.Contains("of the oldest events were dropped", StringComparison.Ordinal));
        Assert.True(f.Engine.Saves.Exists(AnalyticsOutbox.Identifier));

        f.Restart(Reachable);
        StartGame(f);
        f.Add<TrackingEvent>();
        // The events are looked up under the session from before the restart: they keep the stamp
        // they got when logged and do not take the new run's.
        Assert.Equal(["3", "4", "5"], AwaitEvents(f, session, 3).Select(e => e.Value));
        f.StepUntil(() => AnalyticsOutbox.For(f.Engine).Count == 0);
        // The number of dropped events was saved with the outbox, since the new run reports it.
        // After the report and the delivery it is back at zero.
        Assert.Contains(f.Lines, l => l.Contains("2 older ones were dropped", StringComparison.Ordinal));
        Assert.Equal(0, AnalyticsOutbox.For(f.Engine).Dropped);
        Assert.False(f.Engine.Saves.Exists(AnalyticsOutbox.Identifier));
    }

    [Fact]
    public void ABusyServerGetsTheEventsAgainInOrderWhileOneItRefusesIsDropped()
    {
        using var scripted = new Borvi.Tests.Web.ScriptedServer();
        scripted.Script(RequestsProvider.TrackingPath, 503, "{}");
        using var f = new StateFixture(e => ClientSettings.Use(e, ClientSettings.FromServerUrl(scripted.BaseUrl, "token", scripted.CertificateSha256)));
        var outbox = AnalyticsOutbox.For(f.Engine);
        // A short retry delay, so that the test does not sit through the normal wait between
        // attempts.
        outbox.RetrySeconds = 0.05f;
        foreach (var value in new[] { "a", "b", "c" }) LogEvent(TrackingEventTypes.log_message, "n", value);
        f.StepUntil(() => outbox.Offline);
        // Status 503 counts as a passing failure: the outbox goes offline and keeps the three
        // events.
        Assert.Equal(3, outbox.Count);

        // Status 400 is a final refusal of the event. Trying it again would block the ones behind
        // it, so it is dropped and the count falls from 3 to 2.
        scripted.Script(RequestsProvider.TrackingPath, 400, """{"error":"no"}""");
        f.StepUntil(() => outbox.Count == 2);
        scripted.Script(RequestsProvider.TrackingPath, 204);
        f.StepUntil(() => outbox.Count == 0);

        var sent = scripted.Requests.Where(r => r.PathAndQuery == RequestsProvider.TrackingPath)
            .Select(r => (string?)JsonNode.Parse(r.Body)!["value"]).ToList();
        // The first is tried until refused; only then do the others go, each once.
        Assert.Equal(["a", "b", "c"], sent.Distinct());
        Assert.Equal(["b", "c"], sent[^2..]);
        Assert.Contains(f.Lines, l => l.Contains("refused an analytics event (400); it is dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void WithAnalyticsOffNothingIsSentStoredOrWrittenToTheAppEventLog()
    {
        using var f = new StateFixture(Unreachable);
        StartGame(f);
        f.Add<FacebookConnection>();
        f.Frames();
        LogEvent(TrackingEventTypes.level_started, "");
        // With no server to reach, the event stays in the outbox. The app-event log has two lines:
        // the activation and this event.
        Assert.Equal(1, AnalyticsOutbox.For(f.Engine).Count);
        Assert.Equal(2, AppEventLines(f.Engine).Count);

        // Turned off, what waits and what the app-event log holds are gone.
        AnalyticsSettings.Enabled = false;
        Assert.Equal(0, AnalyticsOutbox.For(f.Engine).Count);
        Assert.False(f.Engine.Saves.Exists(AnalyticsOutbox.Identifier));
        Assert.False(File.Exists(f.Engine.AppEvents.FilePath));

        // The switch is saved, so the new run starts with analytics off even though it can reach
        // the server now.
        f.Restart(Reachable);
        var session = StartGame(f).SessionId;
        f.Add<FacebookConnection>();
        f.Add<TrackingEvent>();
        f.Frames();
        LogEvent(TrackingEventTypes.new_high_score, "score", "1");
        // A tracked log message would become an event too, so this route is tried along with the
        // direct one.
        LoggerHelper.LogMessage("a message", "p", track: true);
        Assert.False(AnalyticsSettings.Enabled);
        Assert.Equal(0, AnalyticsOutbox.For(f.Engine).Count);
        Assert.Empty(AppEventLines(f.Engine));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("Analytics:", StringComparison.Ordinal));

        // Turned on again, the next event is the first and only one the server and the log get from this run.
        AnalyticsSettings.Enabled = true;
        LogEvent(TrackingEventTypes.level_success, "time", "1:00");
        Assert.Equal(["level_success"], AwaitEvents(f, session, 1).Select(e => e.EventType));
        // More frames give an event wrongly kept from the time when analytics was off a chance to
        // arrive before the count is checked.
        f.Frames(10);
        Assert.Single(EventsOf(session));
        // There is no activation line in front, because the start of this run fell in the time
        // when analytics was off.
        Assert.Equal(["level_success"], AppEventLines(f.Engine).Select(l => (string?)l["event"]));
    }

    [Fact]
    public void EventsAndLogLinesCarryNoHardwareIdentifierAddressOrToken()
    {
        using var f = new StateFixture(Reachable);
        var session = StartRegistered(f);
        LoggerHelper.LogMessage("parent wrote dana.levi@example.com", "signup", track: true);
        LoggerHelper.LogMessage("answer " + server.Server.AccessToken, "net", track: true);

        var events = AwaitEvents(f, session, 2);
        // The filter replaces just the address or the token; the words around them arrive
        // unchanged.
        Assert.Equal(["parent wrote " + PrivacyFilter.EmailMarker, "answer " + PrivacyFilter.TokenMarker], events.Select(e => e.Value));
        Assert.All(events, e => Assert.Equal("log_message", e.EventType));

        // Gathers the places where a leak could show: the engine's log lines, the events as stored
        // by the server and the local app-event file.
        var everything = string.Join("\n", f.Lines.Concat(events.Select(e => e.ToString()))
            .Concat(File.ReadAllLines(f.Engine.AppEvents.FilePath)));
        Assert.DoesNotContain("dana.levi@example.com", everything);
        Assert.DoesNotContain(server.Server.AccessToken, everything);
        // These files hold a Linux machine's identifier. Where neither exists, the loop has
        // nothing to compare and passes.
        foreach (var hardware in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" }.Where(File.Exists))
            Assert.DoesNotContain(File.ReadAllText(hardware).Trim(), everything, StringComparison.OrdinalIgnoreCase);
        Assert.True(Borvi.Engine.Files.DeviceIdentifier.IsWellFormed(events[0].DeviceId!));
    }

    [Fact]
    public void ForgettingAChildRemovesTheUserAndTheirEventsOnTheServerAndHere()
    {
        using var f = new StateFixture(Reachable);
        var session = StartRegistered(f);
        var id = AuthenticationManager.GetUserID()!;
        LogEvent(TrackingEventTypes.level_started, "");
        LogEvent(TrackingEventTypes.level_success, "time", "0:30");
        AwaitEvents(f, session, 2);
        // The events must have left the outbox before the child is forgotten. One still waiting
        // could be missing from the server for that reason alone, or arrive after the deletion.
        f.StepUntil(() => AnalyticsOutbox.For(f.Engine).Count == 0);

        var outcome = Forget(f);
        Assert.Equal("done", outcome);
        Assert.Null(server.User(id));
        Assert.DoesNotContain(server.Events(), e => e.UserId == id);
        Assert.Null(AuthenticationManager.GetUserID());
        Assert.False(File.Exists(f.Engine.AppEvents.FilePath));
        // Forgetting again, now that no user is registered, also reports success, so the call can
        // be repeated without harm.
        Assert.Equal("done", Forget(f));
    }

    [Fact]
    public void AForgetThatCannotReachTheServerChangesNothingHere()
    {
        using var f = new StateFixture(Unreachable);
        // The identifier is set directly, because no registration can succeed without a server.
        PreferencesManager.Set(AuthenticationManager.USER_ID, "u1");
        Assert.Equal("The content server could not be reached.", Forget(f));
        // The server is asked before anything local is cleared. With the identifier still there,
        // the child can be forgotten on a later try.
        Assert.Equal("u1", AuthenticationManager.GetUserID());
    }

    /// <summary>
    /// Both callbacks write to one variable: "done" on success, the error text on failure. The
    /// answer comes in a later frame or at once, and stepping until the variable is set covers
    /// both.
    /// </summary>
    private static string Forget(StateFixture f)
    {
        string? outcome = null;
        ChildAccount.ForgetThisChild(() => outcome = "done", e => outcome = e);
        f.StepUntil(() => outcome is not null);
        return outcome!;
    }
}
