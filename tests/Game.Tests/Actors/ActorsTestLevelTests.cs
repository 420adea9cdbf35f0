/*
 * Plays two shipped levels from recorded input and checks both what happened on the way and how
 * things stand at the end. Run builds an engine on the real content, loads the scene and steps it
 * until the level ends or the frame limit is reached. A callback after each frame notes states
 * that are gone again by the end, such as a spring in motion. The engine is returned alive,
 * because the later checks look up objects through static members; the test disposes it before the
 * data folder is deleted.
 */
using Borvi.Engine.Animation;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Events;
using Borvi.Kit.Levels;
using Borvi.Kit.Managers;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Actors;

/// <summary>The actors' test level as shipped, played with its recorded input.</summary>
public sealed class ActorsTestLevelTests : IDisposable
{
    /// <summary>
    /// Saves go here instead of a player's real folder; the first test looks for the inventory file
    /// in it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("borvi-actors-level-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private GameEngine Run(string input, int maxFrames, List<KitEventType> events, Action<GameEngine, int>? everyFrame = null) =>
        Run("actors_test", input, maxFrames, events, everyFrame);

    /// <summary>
    /// Returns the engine undisposed, so callers hold it with using. The events list is filled
    /// during the run and also decides when it stops.
    /// </summary>
    private GameEngine Run(string scene, string input, int maxFrames, List<KitEventType> events, Action<GameEngine, int>? everyFrame = null)
    {
        var content = ChallengeScenePlaythroughTests.ContentDirectory();
        var engine = new GameEngine(new EngineOptions { Seed = 1, ContentDirectory = content, DataDirectory = _data });
        engine.Scenes.Source = LevelScenes.For(content);
        InputSystem.For(engine).AddSource(ScriptedInputSource.Load(Path.Combine(content, "input", input)));
        AnimationSystem.For(engine);
        AudioSystem.For(engine);
        // Registered before the scene loads, so a LevelStart raised while loading is not missed.
        EventBus.AddListener<KitEvent>(e => events.Add(e.EventType));
        engine.Scenes.LoadSceneNow(scene);
        // The frame limit keeps a run that never reaches the goal from looping forever. The
        // callback still runs for the frame that raised LevelEnd, as the condition is checked only
        // afterwards.
        for (var frame = 0; frame < maxFrames && !events.Contains(KitEventType.LevelEnd); frame++)
        {
            engine.StepFrames(1);
            everyFrame?.Invoke(engine, frame);
        }
        return engine;
    }

    [Fact]
    public void TheRecordedRunMeetsEveryActorOnTheWayAndReachesTheGoalWithoutAFall()
    {
        var events = new List<KitEventType>();
        var content = new List<ContentEventTypes>();
        var seen = new HashSet<string>();
        var highest = float.MinValue;
        var flyerTurns = 0;
        // Starts at 0, so the bird's first non-zero direction already counts as a turn: setting
        // off and reversing twice makes 3.
        var lastFlyerDirection = 0f;
        GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the level");
        using var engine = Run("actors_test.input", 3000, events, (e, frame) =>
        {
            // The engine is first reachable in the callback, so this subscribes after frame 0 has
            // been stepped; messages sent before that are not in the list.
            if (frame == 0) e.Messages.Delivered += m => { if (m.Data is ContentEvent c) content.Add(c.EventType); };
            var player = LevelManager.Instance!.Players[0];
            highest = MathF.Max(highest, player.Transform.Position.Y);
            if (Named("Bridge").GetComponent<Borvi.Engine.Physics.BoxCollider2D>()!.Enabled) seen.Add("bridge");
            if (Named("Chain Bridge").GetComponent<Borvi.Engine.Physics.BoxCollider2D>()!.Enabled) seen.Add("chain");
            if (Named("Cap").GetComponent<SpringContraction>()!.playing) seen.Add("spring");
            // Noted here but filtered out of the comparison below, so the run passes with or
            // without it.
            if (Named("Sleepy Beetle").GetComponent<Borvi.Kit.Characters.CharacterController2D>()!.speedFactor == 0f) seen.Add("dozing");
            if (Named("Walker").GetComponent<Borvi.Kit.Characters.CharacterController2D>()!.Speed.Y > 1f) seen.Add("walker jumped");
            if (GameObject.FindComponent<Borvi.Kit.Cameras.CameraController>()!.offset.X > 1f) seen.Add("camera slid");
            // Notes whichever state is not "Hidden", so the exact comparison below also fails if
            // the guide enters an unexpected one.
            if (Named("Guide").GetComponent<Animator>()!.CurrentStateName is { } guide && guide != "Hidden") seen.Add("guide " + guide);
            var bird = Named("Bird").GetComponent<AIFly>()!;
            if (bird._direction.X != lastFlyerDirection) { flyerTurns++; lastFlyerDirection = bird._direction.X; }
            // A fast move to the left counts only between x 20 and 23, which ties it to one place
            // in the level.
            if (player.Controller!.Speed.X < -5f && player.Transform.Position.X is > 20 and < 23) seen.Add("knocked back");
        });

        Assert.Equal(new[] { KitEventType.LevelStart, KitEventType.LevelEnd }, events); // no fall on the way
        // The set drops repeats and Order sorts it, so the expected names stand in alphabetical
        // order, not in the order they happen. A new note in the callback needs its entry here.
        Assert.Equal(new[] { "bridge", "camera slid", "chain", "guide Shown", "guide Speaking", "knocked back", "spring", "walker jumped" }, seen.Where(x => x != "dozing").Order());
        Assert.Equal("Hidden", Named("Guide").GetComponent<Animator>()!.CurrentStateName); // gone again
        Assert.Equal(5, BeetleCounter.GetCounter());
        Assert.True(highest > -7f, "the bounce pad lifts the player onto the ledge");
        Assert.True(flyerTurns >= 3, "the bird shuttles between its waypoints");
        var collected = Borvi.Kit.Items.Inventory.FindInventory("MainInventory", "Player1")!;
        Assert.Equal((1, 1), (collected.GetQuantity("cat"), collected.GetQuantity("apple"))); // at full health the apple waits
        Assert.True(File.Exists(Path.Combine(engine.Saves.Folder, "inventory_MainInventory_Player1.json")));
        Assert.True(Named("Owl").GetComponent<BobbyLogic>()!.IsEnabled());
        Assert.Equal(3, GameObject.FindComponents<RandomMovement>().Count(b => b.IsEnabled()));
        // Compares the whole list, so a second teleport or another content event would fail as
        // well.
        Assert.Equal(new[] { ContentEventTypes.OnTeleportStarted }, content);
        Assert.True(Named("Staying Platform").GetComponent<ExtendedMovingPlatform>()!._canMove, "it keeps moving after the rider left");
        Assert.All(Named("Steps").GetComponent<EnableDisableChildren>()!.children, step => Assert.True(step.ActiveSelf));
        Assert.True(Named("Spinning Star").GetComponent<Borvi.Engine.Physics.Rigidbody2D>()!.angularVelocity > 0f);
        Assert.True(Named("Keyboard Sign").ActiveSelf); // not a phone
    }

    [Fact]
    public void TheSecondLevelsRunShowsTheStarOverTheKittenTheCreatureActingTheBunnyPicksTheKittenAndTheMedkitAndEndsHeldStill()
    {
        var events = new List<KitEventType>();
        // NaN equals no real position, so the final check fails if frame 120 is never reached.
        var frozenAt = float.NaN;
        var poses = new List<string>();
        // No LevelEnd is expected here, so the loop runs its full 200 frames.
        using var engine = Run("actors_test_2", "actors_test_2.input", 200, events, (e, frame) =>
        {
            var pose = GameObject.Find("Picture")!.GetComponent<Animator>()!.CurrentStateName!;
            // Adds a pose only when it differs from the last one: "Rest" held for fifty frames is
            // a single entry, and a return to it is a new one.
            if (poses.Count == 0 || poses[^1] != pose) poses.Add(pose);
            // Shows that the medkit was there at first, so that its absence at the end means it
            // was picked.
            if (frame == 0) Assert.NotNull(GameObject.Find("Medkit"));
            if (frame == 120) frozenAt = LevelManager.Instance!.Players[0].Transform.Position.X;
        });

        var player = LevelManager.Instance!.Players[0];
        var star = GameObject.Find("Star Over The Kitten")!;
        var follow = star.GetComponent<Follow2DTransform>()!;
        var kitten = follow.target!; // picked, so no longer found by name
        Assert.True(follow._followEnabled);
        // A picked kitten is inactive but keeps its position, so the star's expected anchor can
        // still be worked out from it.
        var onScreen = Borvi.Engine.Rendering.Camera.Main!.WorldToViewportPoint(new System.Numerics.Vector3(kitten.Transform.Position.X, kitten.Transform.Position.Y, 0f));
        Assert.Equal(onScreen, star.GetComponent<Borvi.Engine.UI.UiRect>()!.anchorMin);
        var collected = Borvi.Kit.Items.Inventory.FindInventory("MainInventory", "Player1")!;
        Assert.Equal(1, collected.GetQuantity("kitten"));
        Assert.False(kitten.ActiveSelf);
        Assert.Null(GameObject.Find("Medkit"));
        // Held still at the zone: the later jump and the walk back did nothing.
        Assert.False(player.GetComponent<Borvi.Kit.Characters.CharacterHorizontalMovement>()!.AbilityPermitted);
        // Compared without tolerance: from frame 120 to frame 199 the player may not drift at all.
        Assert.Equal((frozenAt, -11.5f), (player.Transform.Position.X, player.Transform.Position.Y));
        Assert.Equal(new[] { KitEventType.LevelStart }, events);
        Assert.Equal(new[] { "Rest", "Eating", "Rest", "Happy", "Rest" }, poses); // U, then Y
        Assert.Equal(140f, GameObject.Find("Bunny")!.GetComponent<Borvi.Engine.UI.UiRect>()!.anchoredPosition.X); // came in
        Assert.Equal("0 / 3", ((Borvi.Engine.Text.TextLabel)MonsterCounter.Instance!.scoreText!).text); // no challenge here to answer
    }
}
