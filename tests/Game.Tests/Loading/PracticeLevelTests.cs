/*
 * Checks how a practice level chooses its content and how its scenery is put together. The first
 * group wires an adapter to a loader and a media downloader and looks at the content key, the
 * requests and the next level after a few frames. The second group configures a
 * DynamicPracticeLoader with templates and checks where the filler and the tail end up. In both,
 * the work starts with the first engine frame, so everything must be set up before it.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Tests.Web;

namespace BorviGame.Tests.Loading;

public sealed class PracticeLevelTests : IClassFixture<PracticeLevelTests.ServerFixture>, IDisposable
{
    public sealed class ServerFixture : IDisposable
    {
        public ScriptedServer Server { get; } = new();
        public void Dispose() => Server.Dispose();
    }

    private readonly LoadingFixture _f;

    public PracticeLevelTests(ServerFixture fixture) => _f = new LoadingFixture(fixture.Server);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// No frame is stepped here, so the caller can still change the metrics before the adapter
    /// acts. The downloader's automatic loading is off, which leaves the adapter as the one to ask
    /// for media.
    /// </summary>
    private (PracticeLevelMessagingAdapter adapter, LoadContentScene loader, LevelMetrics metrics) PracticeLevel()
    {
        var metrics = _f.State.Add<LevelMetrics>();
        var door = new GameObject("Door");
        var loader = door.AddComponent<LoadContentScene>();
        var media = door.AddComponent<LevelMediaDownloader>();
        media.autoLoadMedia = false;
        var adapter = new GameObject("Adapter").AddComponent<PracticeLevelMessagingAdapter>();
        adapter.loadContentScene = loader;
        adapter.levelMediaDownloader = media;
        return (adapter, loader, metrics);
    }

    [Fact]
    public void WithNeitherAParameterNorACurrentLevelThePracticeLevelDoesNothing()
    {
        // The server is shared by the class and may have been asked before, so the count is
        // compared with this value and not with zero.
        var before = _f.Server.Requests.Count;
        var (_, loader, metrics) = PracticeLevel();
        metrics.nextLevel = "kept";
        _f.Engine.StepFrames(3);
        Assert.Equal("", loader.contentKey);
        Assert.Equal("kept", metrics.nextLevel);
        Assert.Equal(before, _f.Server.Requests.Count);
    }

    /// <summary>
    /// The first row passes the key as a transition parameter and has a catalog that knows the
    /// level; the second relies on the tracker's current level and has no catalog.
    /// </summary>
    [Theory]
    [InlineData(true, "practice_7", "practice_menu_main")]
    [InlineData(false, "practice_7", "practice_menu")]
    public void ThePracticeContentIsLoadedByKeyWithItsMediaAndTheNextLevelFromTheCatalogOrByName(bool fromParameter, string key, string expectedNext)
    {
        // The tracker is static and keeps levels from earlier tests; without the reset a leftover
        // level could change the key or the next level.
        LevelTracker.ResetLevels();
        if (fromParameter)
        {
            _f.State.Add<LevelTransitionParams>()[MessagingConstants.EducationContentParam] = key;
            var catalog = _f.State.Add<LevelsCatalog>();
            catalog.OnPackLoaded("main", new Catalog.LevelPack(REST.DTOUtils.ToDtoArray<DTOs.Section>(System.Text.Json.Nodes.JsonNode.Parse(
                $$"""[{"_id":"s","localizedTitle":"S","content":[{"_id":"1","contentKey":"{{key}}","language":"he","chapter":"main","forceEnabled":false,"isPracticeLevel":true}]}]"""))));
        }
        else
        {
            LevelTracker.AddLevel(key);
            LevelTracker.SetLevel(key);
        }
        var (_, loader, metrics) = PracticeLevel();

        _f.Engine.StepFrames(1);
        // No media list is scripted, so the error line is the sign that the request went out and
        // came back. The key and the next level are checked after that.
        _f.StepUntil(() => _f.Errors.Any(e => e.StartsWith("Error while downloading content:", StringComparison.Ordinal)), "no media list was asked for");

        Assert.Equal(key, loader.contentKey);
        // The check stops at the equals sign, so the request must carry a language but its value
        // is left open.
        Assert.Contains(_f.Server.Requests, r => r.PathAndQuery.StartsWith($"/content/{key}/media?language=", StringComparison.Ordinal));
        // Without the catalog's answer the name rule gives the menu of the letters: no level "practice8" is known.
        Assert.Equal(fromParameter ? expectedNext : "practice_menu", metrics.nextLevel);
    }

    /// <summary>
    /// The tail origin sits at (7, 1, 0) inside the filler, and the filler hangs under the origin
    /// at (10, 2, 0), so the tail must land at (17, 3, 0). It starts far off at (-50, -50, 0), so
    /// staying put cannot pass.
    /// </summary>
    [Fact]
    public void AFillerIsPickedAndTheTailEndsExactlyOnItsOrigin()
    {
        var origin = new GameObject("Filler Origin");
        origin.Transform.Position = new Vector3(10, 2, 0);
        var template = new GameObject("Filler");
        template.SetActive(false);
        var tailOrigin = new GameObject("Tail Origin");
        tailOrigin.Transform.SetParent(template.Transform);
        tailOrigin.Transform.LocalPosition = new Vector3(7, 1, 0);
        tailOrigin.AddComponent<DynamicPracticeTailOrigin>();
        var tail = new GameObject("Tail").AddComponent<DynamicPracticeTail>();
        tail.Transform.Position = new Vector3(-50, -50, 0);
        var loader = new GameObject("Loader").AddComponent<DynamicPracticeLoader>();
        // With a single template the pick has one possible result, which keeps the expected
        // position fixed.
        loader.Configure(origin.Transform, tail, [template]);

        _f.Engine.StepFrames(1);

        Assert.NotNull(loader.Filler);
        Assert.Same(origin.Transform, loader.Filler!.Transform.Parent);
        Assert.Equal(new Vector3(17, 3, 0), tail.Transform.Position);
        // A local position of zero beside a world position of (17, 3, 0) shows that the tail was
        // attached at that point and not merely moved there.
        Assert.Equal(Vector3.Zero, tail.Transform.LocalPosition);
    }

    /// <summary>
    /// The template lacks the tail origin component, and no filler origin is given either. The
    /// loader still reaches the tail step, reports the error and leaves the tail at (3, 4, 0).
    /// </summary>
    [Fact]
    public void AFillerWithoutATailOriginIsAnErrorAndTheTailStays()
    {
        var template = new GameObject("Filler");
        var tail = new GameObject("Tail").AddComponent<DynamicPracticeTail>();
        tail.Transform.Position = new Vector3(3, 4, 0);
        var loader = new GameObject("Loader").AddComponent<DynamicPracticeLoader>();
        loader.Configure(null, tail, [template]);

        _f.Engine.StepFrames(1);

        Assert.Contains("There is no tail origin in loaded practice filler!!!", _f.Errors);
        Assert.Equal(new Vector3(3, 4, 0), tail.Transform.Position);
    }
}
