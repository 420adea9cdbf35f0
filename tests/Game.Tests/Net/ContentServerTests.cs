/*
 * Runs the client's requests end to end: training sets, level packs, media files, registration,
 * analytics and refusals. The fixture starts one server for the whole class, while each test gets
 * its own engine and data folder, pointed at that server by ClientSettings.Use. Rest.Send returns
 * before a network answer arrives, so tests step the engine until a handler or the Finished event
 * has fired. Fetch wraps that pattern for answers that carry a record.
 */
using System.Text.Json.Nodes;
using Borvi.Server;
using Borvi.TestSupport;
using DTOs;
using REST;

namespace BorviGame.Tests.Net;

/// <summary>The client against the real content server, started on loopback with the sample content.</summary>
public sealed class ContentServerTests : IClassFixture<EmbeddedServer>, IDisposable
{
    private readonly EmbeddedContentServer _server;
    private readonly Borvi.Engine.Core.GameEngine _engine;
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the engine is
    /// given it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-client-").FullName;

    public ContentServerTests(EmbeddedServer fixture)
    {
        _server = fixture.Server;
        _engine = new Borvi.Engine.Core.GameEngine(new Borvi.Engine.Core.EngineOptions { Seed = 1, DataDirectory = _folder });
        ClientSettings.Use(_engine, ClientSettings.FromServerUrl(_server.BaseAddress, _server.AccessToken, _server.CertificateSha256));
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void StepUntil(Func<bool> condition) => _engine.StepUntil(condition, "the content server's answer");

    /// <summary>
    /// Waits for either handler and fails on an error. An answer without a body calls neither, so
    /// such requests must wait for Finished instead, as the age choice below does.
    /// </summary>
    private T Fetch<T>(ARequest request) where T : class, IDataTransferObject, new()
    {
        T? record = null;
        string? error = null;
        Rest.Send<T>(request, r => record = r, e => error = e);
        StepUntil(() => record is not null || error is not null);
        Assert.Null(error);
        return record!;
    }

    [Fact]
    public void ATrainingSetIsServedCachedAndThenDeliveredFromTheCacheInsideSend()
    {
        var path = ContentPaths.TrainingSet("letters_1", LanguageKey.Hebrew.ToStringCode());
        var set = Fetch<TSet>(RequestsProvider.CreateGetRequest(path));

        Assert.NotEmpty(set.trainingSet);
        Assert.False(string.IsNullOrEmpty(set.scene));
        // A new request for the same path must produce the same cache key, or the lookup would
        // miss.
        var cached = Rest.ResponseCache.CacheLookup(RequestsProvider.CreateGetRequest(path).CacheKey);
        Assert.NotNull(cached);
        Assert.True(cached.Expires > DateTime.UtcNow.AddMinutes(1));

        TSet? again = null;
        Rest.Send<TSet>(RequestsProvider.CreateGetRequest(path), r => again = r, e => Assert.Fail(e));
        // No frame is stepped between Send and this check, so the callback must have run before
        // Send returned.
        Assert.NotNull(again);
        Assert.Equal(set.trainingSet.Count, again.trainingSet.Count);
    }

    [Fact]
    public void ALevelPackIsAskedForByItsTrimmedLowerCasedIdentifier()
    {
        var sections = Fetch<PureArrayDto<Section>>(RequestsProvider.CreateGetRequest(ContentPaths.Chapter("  MAIN ", "en")));

        Assert.NotEmpty(sections);
        Assert.All(sections.SelectMany(s => s.Content), level => Assert.Equal("main", level.Chapter));
        // Assert.All passes on an empty sequence, so this line also proves that the sections hold
        // levels.
        Assert.Contains(sections.SelectMany(s => s.Content), level => level.ContentKey == "letters_1");
    }

    [Fact]
    public void AMediaListIsServedAndItsFilesDownloadIntoTheDataFolder()
    {
        var media = Fetch<LevelMediaInfo>(RequestsProvider.CreateGetRequest(ContentPaths.Media("letters_1", "he")));
        var first = Assert.IsType<string>(media.First());
        // The last path segment is the file name without any query: a path ending in
        // /m/bet.png?v=1 gives bet.png.
        var target = Path.Combine(_folder, new Uri(first).Segments[^1]);

        var download = Rest.CreateFileDownload(first, target);
        var done = false;
        download.Send(_ => done = true);
        StepUntil(() => done);

        // The callback marks the end of the download, not its success, so the outcome is checked
        // separately.
        Assert.False(download.IsNetworkError || download.IsHttpError, download.Error);
        Assert.True(new FileInfo(target).Length > 0);
    }

    [Fact]
    public void AGuestRegistersAndThenStoresItsAgeChoice()
    {
        var profile = new UserProfileData(LanguageKey.Hebrew) { name = "guest", grade = "?", deviceID = "device-1", devicePlatform = "LinuxPlayer" };
        var register = RequestsProvider.CreatePostRequest(ContentPaths.Register);
        register.SetBody(profile.AsJsonObject());
        var user = Fetch<UserInfo>(register);

        Assert.False(string.IsNullOrEmpty(user.Id));
        // The profile carries the language by name, unlike content paths, which use codes such as
        // "he".
        Assert.Equal("Hebrew", user.ProfileData!.appLanguage);

        var ageSet = false;
        string? error = null;
        // The path needs the identifier from the registration, so that request has to finish
        // first.
        var age = RequestsProvider.CreatePutRequest(ContentPaths.Profile(user.Id));
        age.SetBody(new AgeTrackerDtoUpstream { Language = LanguageKey.Hebrew, Age = AgeValue.age6 }.AsJsonObject());
        var finished = false;
        // Subscribed before Send so that the event cannot be missed. It is the one signal here, as
        // an empty answer calls neither handler.
        age.Finished += () => finished = true;
        Rest.Send<EmptyDto>(age, _ => ageSet = true, e => error = e);
        StepUntil(() => finished);

        Assert.Null(error);
        Assert.False(ageSet); // the server answers without a body
    }

    [Fact]
    public void AnAnalyticsEventIsAcceptedAndTheLanguageIsDetected()
    {
        var tracking = RequestsProvider.Get<Post>(RequestType.Analytics)!;
        tracking.SetBody(new JsonObject
        {
            ["contentKey"] = null,
            ["scene"] = "Level1",
            ["deviceID"] = "device-1",
            ["userId"] = null,
            ["eventType"] = "level_started",
            ["devicePlatform"] = "LinuxPlayer",
            ["AppLanguage"] = "Hebrew",
            ["sessionId"] = "s1",
            ["appVersion"] = "1.0",
            ["param"] = "",
            ["value"] = "",
        });
        var finished = false;
        tracking.Finished += () => finished = true;
        Rest.Send<EmptyDto>(tracking, null, null);
        StepUntil(() => finished);

        // With both handlers null, a failure would show nowhere but in the engine's log.
        Assert.DoesNotContain(_engine.Log.Recent, l => l.Message.StartsWith("Error in REST.Post", StringComparison.Ordinal));
        Assert.Contains(Fetch<LocaleTrack>(RequestsProvider.Get(RequestType.DetectLanguage)).Language, new[] { "he", "en", "ru" });
    }

    [Fact]
    public void UnknownContentAndAWrongAccessTokenReachTheErrorHandlerAsHttpErrors()
    {
        var errors = new List<string>();
        // Rest is static and works with the settings in force, so this request goes out before the
        // second engine and its wrong token are set up.
        Rest.Send<TSet>(RequestsProvider.CreateGetRequest(ContentPaths.TrainingSet("no_such_level", "he")), _ => Assert.Fail("no set expected"), errors.Add);

        using var stranger = new Borvi.Engine.Core.GameEngine(new Borvi.Engine.Core.EngineOptions { Seed = 1, DataDirectory = _folder + "-stranger" });
        ClientSettings.Use(stranger, ClientSettings.FromServerUrl(_server.BaseAddress, "not-a-token", _server.CertificateSha256));
        Rest.Send<TSet>(RequestsProvider.CreateGetRequest(ContentPaths.TrainingSet("letters_1", "he")), _ => Assert.Fail("no set expected"), errors.Add);
        // Each engine has one request pending, so both have to be stepped.
        Steps.Until(() => errors.Count >= 2, "both refusals", _engine, stranger);
        // Puts this test's own engine back in charge after the second one took over.
        _engine.MakeCurrent();
        // This folder lies beside _folder, not inside it, so Dispose would leave it behind.
        if (Directory.Exists(_folder + "-stranger")) Directory.Delete(_folder + "-stranger", recursive: true);

        Assert.Equal(2, errors.Count);
        // The two refusals come through different engines and may arrive in either order, so no
        // position is assumed.
        Assert.Contains(errors, e => e.StartsWith("http error: 404 / ", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("http error: 401 / ", StringComparison.Ordinal));
    }
}
