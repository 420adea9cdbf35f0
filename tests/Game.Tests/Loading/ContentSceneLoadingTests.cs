/*
 * Drives a training set from a scripted server through a door object and checks what ends up in
 * the game. Serve registers a set under a new key, Door builds an object that carries the sync,
 * the loader and the teleporter for that key, and WaitForSet steps the engine until the load has
 * succeeded or failed. The tests then read the outcome from the TrainingSet and GameData
 * components, the recorded messages and warnings, and the list of loaded scenes. Tests that look
 * at scenes step further frames after WaitForSet before they judge.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit;
using Borvi.Tests.Web;
using REST;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame.Tests.Loading;

public sealed class ContentSceneLoadingTests : IClassFixture<ContentSceneLoadingTests.ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates one instance for the whole class, so the tests share this server and what was
    /// scripted on it. That is why keys are made fresh per test.
    /// </summary>
    public sealed class ServerFixture : IDisposable
    {
        public ScriptedServer Server { get; } = new();
        public void Dispose() => Server.Dispose();
    }

    private const string Challenge = "external_content";
    private readonly LoadingFixture _f;
    private readonly TrainingSet _set;
    private readonly GameData _data;

    /// <summary>
    /// xUnit builds the test class anew for each test case, so the engine, the set and the game
    /// data start fresh while the server is carried over. The two names are the scenes this engine
    /// can load; a set that names another scene takes the missing-scene path. The frame stepped at
    /// the end lets the two added components start before a test body runs.
    /// </summary>
    public ContentSceneLoadingTests(ServerFixture fixture)
    {
        _f = new LoadingFixture(fixture.Server, Challenge, "external_content_crane");
        _data = _f.State.Add<GameData>();
        _set = _f.State.Add<TrainingSet>();
        _f.Engine.StepFrames(1);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The defaults describe a set that loads: both type names match enum values and the scene is
    /// one the fixture registers. A test changes just the argument it is about. The two items "a"
    /// and "b" and the 3 repetitions are the values the assertions look for.
    /// </summary>
    private static string SetJson(string sequenceType = "LetterMatch", string matchType = "FirstItem", string scene = Challenge) => new JsonObject
    {
        ["sequenceTypeText"] = sequenceType,
        ["matchType"] = matchType,
        ["scene"] = scene,
        ["isTextSet"] = true,
        ["repetitions"] = 3,
        ["trainingSet"] = new JsonArray(new[] { "a", "b" }.Select(t => (JsonNode)new JsonObject
        {
            ["displaySet"] = new JsonArray(new JsonObject { ["text"] = t }),
            ["matchSet"] = new JsonArray(new JsonObject { ["text"] = t }),
            ["negativeSet"] = new JsonArray(),
        }).ToArray()),
    }.ToJsonString();

    /// <summary>Serves a set under a fresh key and answers the key.</summary>
    private string Serve(string json)
    {
        // Unique answers "/set-" plus a GUID; the range drops the slash, because the key is
        // appended to a path that already ends in one.
        var key = LoadingFixture.Unique("set")[1..];
        _f.Serve("/v1/content/get/" + key, json);
        return key;
    }

    /// <summary>
    /// The same object serves as door, sync and loader, and the sync's teleporter field points back
    /// to it, which is why a failed load shows up as this object being inactive. Both components
    /// get the same key. The closing frame lets them start before the caller triggers a load.
    /// </summary>
    private (LoadContentScene loader, SyncTrainingData sync, Teleporter door) Door(string key)
    {
        var door = new GameObject("Door");
        door.AddComponent<BoxCollider2D>().isTrigger = true;
        var teleporter = door.AddComponent<Teleporter>();
        var sync = door.AddComponent<SyncTrainingData>();
        sync.contentKey = key;
        sync.teleporter = door;
        var loader = door.AddComponent<LoadContentScene>();
        loader.contentKey = key;
        loader.syncTrainingData = sync;
        _f.Engine.StepFrames(1);
        return (loader, sync, teleporter);
    }

    /// <summary>
    /// Stops on failure as well as on success, so a return does not prove that the set was
    /// installed; the caller has to assert which of the two happened. The messages and warnings are
    /// those gathered since the fixture was built, so an event that is already recorded ends the
    /// wait at once.
    /// </summary>
    private void WaitForSet() => _f.StepUntil(() =>
        _f.Messages.Any(m => m.Data is ContentEvent { EventType: ContentEventTypes.OnContentDidLoad })
        || _f.Warnings.Any(w => w.StartsWith("Training set loading error:", StringComparison.Ordinal)), "the set did not arrive");

    [Fact]
    public void AServedSetIsInstalledWithItsTypesAndAForcedSceneWinsOverTheServedOne()
    {
        var key = Serve(SetJson("SentenceMatch", "LastItem"));
        // The served set names the default scene, so finding the crane scene in the TrainingSet
        // can come from nothing but the override, which has to be in place before the load starts.
        var (_, sync, _) = Door(key);
        sync.forceSceneOverride = true;
        sync.sceneName = "external_content_crane";

        sync.LoadDataFromServer(key);
        WaitForSet();

        Assert.Equal(SequenceTypes.SentenceMatch, _set.sequenceType);
        Assert.Equal(SequenceMatchingTypes.LastItem, _set.matchType);
        Assert.Equal("external_content_crane", _set.scene);
        Assert.Equal(3, _set.repetitions);
        Assert.Equal(["a", "b"], _set.trainingSet!.Select(i => i.matchSet[0].text));
        Assert.Same(_set, sync.InstalledInto);
        Assert.Equal(new ContentEvent(ContentEventTypes.OnContentDidLoad, key), _f.Payloads(ContentEvent.MessageName).Single());
    }

    /// <summary>
    /// Three rows spoil the sequence type and one the match type. "1" must be refused although enum
    /// parsing in .NET accepts numbers, and "letterMatch" shows that the case of the letters
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("WordMatch", "FirstItem")]
    [InlineData("1", "FirstItem")]
    [InlineData("letterMatch", "FirstItem")]
    [InlineData("LetterMatch", "Middle")]
    public void ASetWhoseTypeNamesNoValueReplacesTheItemsButNotTheTypesSwitchesTheDoorOffAndWarns(string sequenceType, string matchType)
    {
        // These values differ from the served ones where the assertions look, so a field that was
        // overwritten can be told from one left alone.
        _set.sequenceType = SequenceTypes.ItemMatch;
        _set.matchType = SequenceMatchingTypes.FirstItem;
        _set.scene = "before";
        var key = Serve(SetJson(sequenceType, matchType));
        var (loader, sync, door) = Door(key);

        loader.LoadContentSceneAsync();
        WaitForSet();
        _f.Engine.StepFrames(2);

        Assert.Equal(["a", "b"], _set.trainingSet!.Select(i => i.matchSet[0].text));
        // The fields are taken over step by step, not as a whole. With "LetterMatch" and "Middle"
        // the sequence type is already replaced when the match type fails; with "WordMatch" the
        // earlier ItemMatch stays. The items are new in either case, and the scene is still
        // "before".
        Assert.Equal(sequenceType == "LetterMatch" ? SequenceTypes.LetterMatch : SequenceTypes.ItemMatch, _set.sequenceType);
        Assert.Equal("before", _set.scene);
        Assert.False(door.GameObject.ActiveSelf);
        Assert.Contains(_f.Warnings, w => w.StartsWith("Training set loading error:", StringComparison.Ordinal));
        Assert.Empty(_f.Payloads(ContentEvent.MessageName));
        Assert.Empty(_f.Scenes.Loaded);
    }

    /// <summary>
    /// Nothing is scripted for this key, so the load ends in the warning branch of WaitForSet. The
    /// door is switched off, which keeps the player from entering a challenge that has no content.
    /// </summary>
    [Fact]
    public void AnUnreachableOrMissingSetSwitchesTheDoorOffAndTheLevelGoesOn()
    {
        var (loader, _, door) = Door("missing-" + Guid.NewGuid().ToString("N"));
        loader.LoadContentSceneAsync();
        WaitForSet();
        Assert.False(door.GameObject.ActiveSelf);
        Assert.Contains(_f.Warnings, w => w.StartsWith("Training set loading error:", StringComparison.Ordinal));
        Assert.Empty(_f.Scenes.Loaded);
    }

    /// <summary>
    /// There is no engine step between the load and the assertions, so the event must be sent
    /// inside LoadDataFromServer itself. A listener therefore has to be registered before that call
    /// when the set may come from the cache.
    /// </summary>
    [Fact]
    public void AFreshCachedSetIsAnnouncedBeforeTheLoadReturns()
    {
        var key = "cached-" + Guid.NewGuid().ToString("N");
        var path = ContentPaths.TrainingSet(key, "he");
        // The record is filed under the cache key of the very request the load will make, so path
        // and language must agree with it; "he" is the language used here. The expiry lies an hour
        // ahead so that the record counts as fresh, and the zero request count below confirms that
        // the server was not asked.
        Rest.ResponseCache.Add(new CacheRecord(RequestsProvider.CreateGetRequest(path).CacheKey, JsonNode.Parse(SetJson()), DateTime.UtcNow.AddHours(1)));
        var (_, sync, _) = Door(key);

        sync.LoadDataFromServer(key);

        Assert.Single(_f.Payloads(ContentEvent.MessageName));
        Assert.Equal(0, _f.Server.CountFor("/v1/content/get/" + key));
    }

    /// <summary>
    /// Both conditions are needed. Row two starts the loader but changes its key, row three fetches
    /// the right set without starting the loader, and neither loads a scene.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void OnlyTheStartedLoaderLoadsTheChallengeSceneAndOnlyForItsOwnKey(bool started, bool ownKey, bool loads)
    {
        var key = Serve(SetJson());
        var (loader, sync, _) = Door(key);
        // A second loader that is not started and waits for another key. Since the expected list
        // holds the scene once, a load by this one would show as an extra entry.
        var other = new GameObject("Other Door").AddComponent<LoadContentScene>();
        other.contentKey = "another";
        if (started) loader.LoadContentSceneAsync();
        else sync.LoadDataFromServer(key);
        // The loader's key changes while the set is on its way: the set that arrives is another key's.
        if (!ownKey) loader.contentKey = "not-" + key;
        WaitForSet();
        // The set's arrival and the scene load are separate steps; the extra frames give the scene
        // time to appear, or to show that it stays out.
        _f.Engine.StepFrames(2);

        Assert.Equal(loads ? [Challenge] : [], _f.Scenes.Loaded);
        Assert.Equal(loads, _f.Engine.Scenes.IsLoaded(Challenge));
        Assert.Equal(loads ? Challenge : "", _data.currentEducationalContent.sceneName);
        if (loads) Assert.Equal(key, _data.currentEducationalContent.contentKey);
    }

    /// <summary>
    /// Plays the part of the challenge scene by hand: a helper with an entry and an exit is created
    /// after the set has arrived. The door then leads to the entry and the exit leads back to the
    /// door.
    /// </summary>
    [Fact]
    public void TheChallengeScenesStartLinksTheDoorsBothWaysAndContentIsReadyHalfASecondLater()
    {
        var key = Serve(SetJson(matchType: "LastItem"));
        var (loader, _, door) = Door(key);
        loader.LoadContentSceneAsync();
        WaitForSet();
        _f.Engine.StepFrames(2);
        var entry = new GameObject("Entry").AddComponent<Teleporter>();
        var exit = new GameObject("Exit").AddComponent<Teleporter>();
        var helper = new GameObject("Helper").AddComponent<ContentSceneHelper>();
        helper.enterPos = entry;
        helper.exitPos = exit;
        helper.useLetterManager = false;
        // Drops the OnContentDidLoad event of the load above; otherwise the exact message list and
        // the Empty and Single checks below would count it.
        _f.Messages.Clear();

        _f.Engine.StepFrames(1);

        Assert.Same(entry, door.destination);
        Assert.Same(door, exit.destination);
        Assert.Equal([TeleportDest.MessageName], _f.Messages.Select(m => m.Type));
        Assert.Same(door, ((TeleportDest)_f.Messages[0].Data!).Target);
        Assert.Equal(SequenceMatchingTypes.LastItem, _data.currentEducationalContent.matchType);

        // One frame plus 0.4 seconds is still short of half a second, so no content event may be
        // there. The next 0.2 seconds bring the total to just over 0.6, past the mark.
        _f.Engine.StepSeconds(0.4f);
        Assert.Empty(_f.Payloads(ContentEvent.MessageName));
        _f.Engine.StepSeconds(0.2f);
        Assert.Equal(new ContentEvent(ContentEventTypes.OnContentReady, key), _f.Payloads(ContentEvent.MessageName).Single());
    }

    /// <summary>
    /// The scene to unload is taken from the game data, not from the loader, whose own key is "any"
    /// here. The loader must hear the message while it is inactive, so its subscription must not
    /// depend on having been started.
    /// </summary>
    [Fact]
    public void UnloadingTakesTheRecordedSceneAwayEvenForAnInactiveLoader()
    {
        // Loaded directly and additively, so the scene is there without a loader having run, and
        // the active scene remains beside it.
        _f.Engine.Scenes.LoadSceneNow(Challenge, Borvi.Engine.Scenes.SceneLoadMode.Additive);
        _data.currentEducationalContent.sceneName = Challenge;
        var (loader, _, _) = Door("any");
        Assert.False(loader.IsActive);

        Borvi.Engine.Messaging.Dispatcher.SendMessage(ContentTransitionEvents.UnloadContentScene);
        _f.Engine.StepFrames(2);

        Assert.False(_f.Engine.Scenes.IsLoaded(Challenge));
    }

    /// <summary>
    /// The set itself is well formed, so the failure comes from the scene name, which is not among
    /// those given to the fixture. The outcome matches a failed set: door off, loader inactive, and
    /// a warning that names the scene.
    /// </summary>
    [Fact]
    public void ASetNamingASceneTheGameLacksLeavesTheChallengeOutWithAWarning()
    {
        var key = Serve(SetJson(scene: "external_content_nowhere"));
        var (loader, _, door) = Door(key);
        loader.LoadContentSceneAsync();
        WaitForSet();
        _f.Engine.StepFrames(2);
        Assert.Empty(_f.Scenes.Loaded);
        Assert.False(door.GameObject.ActiveSelf);
        Assert.False(loader.IsActive);
        Assert.Contains(_f.Warnings, w => w.Contains("external_content_nowhere", StringComparison.Ordinal));
    }
}
