/*
 * Checks that the game's settings, language choice and preferences are stored through the engine's
 * saves and read back by a later run. Each test builds a headless engine with a StateFixture,
 * pointed at a scripted local server that answers the language request. StartGame adds the
 * components that load the settings, and Restart begins a new run over the same data folder, which
 * is how persistence is shown. The server's request count tells whether a start asked for the
 * language or used the stored one. The last tests cover the session id, made from the device id
 * and a time.
 */
using Borvi.Engine.Core;
using Borvi.Tests.Web;
using REST;

namespace BorviGame.Tests.State;

public sealed class SettingsTests : IDisposable
{
    private readonly ScriptedServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The fixture keeps this callback and runs it on each engine it starts, so an engine after
    /// Restart talks to the same scripted server.
    /// </summary>
    private StateFixture Fixture() =>
        new(engine => ClientSettings.Use(engine, ClientSettings.FromServerUrl(_server.BaseUrl, "token", _server.CertificateSha256)));

    /// <summary>
    /// Adds the three components in a fixed order and steps one frame so they can start. It must be
    /// called again after each Restart, because the new engine begins without them.
    /// </summary>
    private static (GlobalGameData settings, LocalizationManager languages) StartGame(StateFixture f)
    {
        var settings = f.Add<GlobalGameData>();
        var languages = f.Add<LocalizationManager>();
        f.Add<PreferencesManager>();
        f.Frames();
        return (settings, languages);
    }

    [Fact]
    public void TheFirstStartStoresTheDefaultsAndTakesTheLanguageTheServerDetects()
    {
        _server.Script(RequestsProvider.LanguagePath, 200, "{\"language\":\"ru\"}");
        using var f = Fixture();
        var (settings, languages) = StartGame(f);

        Assert.True(f.Engine.Saves.Exists("firstTimeUser"));
        Assert.True(f.Engine.Saves.Exists("guestUser"));
        // The detected language comes over HTTP, some frames after the start, so the test steps
        // until it has been stored. The two keys checked above exist after the first frame,
        // without waiting for the server.
        f.StepUntil(() => f.Engine.Saves.Exists("contentLanguage"));

        // Hebrew is only the fallback for a missing value. It differs from the expected Russian,
        // so an absent key cannot pass as a stored one.
        Assert.Equal(LanguageKey.Russian, f.Engine.Saves.Load("uiLanguage", LanguageKey.Hebrew));
        Assert.Equal(LanguageKey.Russian, f.Engine.Saves.Load("contentLanguage", LanguageKey.Hebrew));
        Assert.Equal((LanguageKey.Russian, LanguageKey.Russian), (languages.UiLanguage, languages.ContentLanguage));
        Assert.Equal("Russian", f.Engine.Localization.CurrentLanguage);
        Assert.True(settings.FirstTimeUser);
        Assert.True(settings.Guest);
        Assert.Equal("", settings.AvatarName);
        Assert.Equal(1, _server.CountFor(RequestsProvider.LanguagePath));
    }

    [Fact]
    public void AFailedDetectionStoresNothingSoTheNextStartAsksAgainWhileALaterStartWithALanguageDoesNot()
    {
        _server.Script(RequestsProvider.LanguagePath, 500, "{}");
        using var f = Fixture();
        StartGame(f);
        f.StepUntil(() => _server.CountFor(RequestsProvider.LanguagePath) == 1);
        // The count rises when the request reaches the server, before the game has handled the
        // answer. The extra frames give a wrong store time to show itself.
        f.Frames(30);
        Assert.False(f.Engine.Saves.Exists("contentLanguage"));
        // With no detected language the interface stays Hebrew.
        Assert.Equal(LanguageKey.Hebrew, LocalizationManager.CurrentUiLanguage);

        _server.Script(RequestsProvider.LanguagePath, 200, "{\"language\":\"en\"}");
        f.Restart();
        StartGame(f);
        f.StepUntil(() => f.Engine.Saves.Exists("contentLanguage"));
        // One request failed and one succeeded. The stored language then keeps the third start
        // from asking, so the count is still 2 at the end.
        Assert.Equal(2, _server.CountFor(RequestsProvider.LanguagePath));

        f.Restart();
        var (_, languages) = StartGame(f);
        f.Frames(30);
        Assert.Equal(2, _server.CountFor(RequestsProvider.LanguagePath));
        Assert.Equal(LanguageKey.English, languages.UiLanguage);
        Assert.Equal("English", f.Engine.Localization.CurrentLanguage);
    }

    [Fact]
    public void EveryStoredSettingSurvivesARestart()
    {
        _server.Script(RequestsProvider.LanguagePath, 200, "{\"language\":\"he\"}");
        using var f = Fixture();
        var (settings, _) = StartGame(f);
        // The first start's detection answers before the settings change, so it cannot overwrite them.
        f.StepUntil(() => f.Engine.Saves.Exists("contentLanguage"));
        settings.FirstTimeUser = false;
        settings.Guest = false;
        settings.AvatarName = "ארנב";
        settings.ContentLanguage = LanguageKey.English;
        settings.UiLanguage = LanguageKey.Russian;
        PreferencesManager.Set("user_id", "5f1c0a");
        PreferencesManager.Set("points", 120);
        PreferencesManager.Set("tutorial_played", 1);
        PreferencesManager.Set("level_1", 55);
        AnalyticsSettings.Enabled = false;

        // A new engine over the same folder: what is read from here on can only come from the
        // saves.
        f.Restart();
        var (again, languages) = StartGame(f);

        Assert.False(again.FirstTimeUser);
        Assert.False(again.Guest);
        Assert.Equal("ארנב", again.AvatarName);
        Assert.Equal(LanguageKey.English, again.ContentLanguage);
        Assert.Equal(LanguageKey.Russian, again.UiLanguage);
        // The interface language is set last at start, and setting one sets both.
        Assert.Equal((LanguageKey.Russian, LanguageKey.Russian), (languages.ContentLanguage, languages.UiLanguage));
        Assert.Equal("5f1c0a", PreferencesManager.Get("user_id"));
        Assert.Equal(120, PreferencesManager.GetInt("points"));
        Assert.Equal(1, PreferencesManager.GetInt("tutorial_played"));
        Assert.Equal(55, PreferencesManager.GetInt("level_1"));
        Assert.False(AnalyticsSettings.Enabled);
        // The single request belongs to the first start. The second found a stored language and
        // did not ask.
        Assert.Equal(1, _server.CountFor(RequestsProvider.LanguagePath));
    }

    [Fact]
    public void PreferencesKeepAnEarlierTextWhenGivenNoneAndAnswerNothingForKeysNeverStored()
    {
        // No component is added here: the static Set, Get and Clear work with just a running
        // engine.
        using var f = Fixture();
        PreferencesManager.Set("user_id", "first");
        // Setting null leaves the stored text as it was. Removing a key takes Clear.
        PreferencesManager.Set("user_id", null);
        Assert.Equal("first", PreferencesManager.Get("user_id"));
        Assert.Equal(0, PreferencesManager.GetInt("never"));
        Assert.Null(PreferencesManager.Get("never"));

        PreferencesManager.Clear("user_id");
        Assert.Null(PreferencesManager.Get("user_id"));
    }

    [Fact]
    public void AnUnreadableSettingReadsAsItsDefaultAndIsKeptAside()
    {
        using var f = Fixture();
        // Written before the component is added, so the settings meet the broken file on their
        // first read.
        File.WriteAllText(f.Engine.Saves.PathOf("guestUser"), "not json");
        var settings = f.Add<GlobalGameData>();
        Assert.True(settings.Guest);
        // The file name spells the capital U of the key as "^u". The unreadable file is renamed
        // with a "damaged-" ending, not deleted.
        Assert.Single(Directory.GetFiles(f.Engine.Saves.Folder, "guest^user.save.damaged-*"));
    }

    /// <summary>
    /// The count starts at 08:00 on 1 January 1970 UTC. One second and 0.9 milliseconds later gives
    /// 1000, as part milliseconds are dropped, and 07:00, an hour before the start, gives 0 and not
    /// a negative number.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T08:00:00.000Z", "0")]
    [InlineData("1970-01-01T08:00:01.0009Z", "1000")]
    [InlineData("2026-12-23T23:59:59.999Z", "1798041599999")]
    [InlineData("1970-01-01T07:00:00.000Z", "0")]
    public void TheSessionIdIsTheDeviceThenMillisecondsSinceEightHoursAfterTheEpoch(string utc, string milliseconds)
    {
        var now = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.Equal("abc/" + milliseconds, GlobalGameData.MakeSessionId("abc", now));
    }

    [Fact]
    public void RunsInTheSameMillisecondShareASessionIdAndOneMillisecondApartDiffer()
    {
        // A millisecond is 10,000 ticks. 1234 plus 5000 is 6234, still inside the same one, so
        // both times give the same id.
        var t = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc).AddTicks(1234);
        Assert.Equal(GlobalGameData.MakeSessionId("d", t), GlobalGameData.MakeSessionId("d", t.AddTicks(5000)));
        Assert.NotEqual(GlobalGameData.MakeSessionId("d", t), GlobalGameData.MakeSessionId("d", t.AddMilliseconds(1)));

        using var f = Fixture();
        var settings = f.Add<GlobalGameData>();
        // The device id is 32 lowercase hex digits, followed by a slash and the milliseconds.
        Assert.Matches("^[0-9a-f]{32}/[0-9]+$", settings.SessionId);
        Assert.StartsWith(f.Engine.DeviceId + "/", settings.SessionId);
        Assert.Equal("GlobalGameData", settings.GameObject.Name);
    }
}
