/*
 * Plays whole challenge scenes in an engine without a window, with a demo player making the
 * choices, and checks what a player would notice. Open prepares the engine, the scene and the
 * player; a test then subscribes to messages and named events and steps frame by frame until the
 * counter's event or a frame limit. Since a finished scene opens afresh and replaces the static
 * Instance objects, tests keep a reference to the manager they started with. Most end by requiring
 * a log without errors.
 */
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Input;
using Borvi.Kit.Managers;
using Borvi.TestSupport;
using BorviGame;
using Microsoft.Extensions.Logging;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame.Tests.Flow;

/// <summary>The challenge scenes as shipped, opened on their own and played to the end by the demo player.</summary>
public class ChallengeScenePlaythroughTests
{
    /// <summary>
    /// Bounds the loops that wait for the end of a set, so that a scene which never gets there
    /// fails on an assertion instead of hanging the run.
    /// </summary>
    private const int MaxFrames = 30000;

    /// <summary>
    /// Climbs from the folder of the test binaries to the root and takes the first "content" folder
    /// that holds a known scene. Looking for the scene file, not just the folder, passes over a
    /// "content" folder without scenes.
    /// </summary>
    internal static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "external_content.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder with the challenge scenes above " + AppContext.BaseDirectory);
    }

    internal static GameEngine Open(string scene, int seed = 3, float mistakes = 0f)
    {
        // A data folder of its own: playthroughs run side by side, and each writes its progress and analytics outbox.
        // The engine holds it, so disposing the engine deletes it.
        var data = new TempFolder("borvi-playthrough-");
        var engine = new GameEngine(new EngineOptions { Seed = seed, ContentDirectory = ContentDirectory(), DataDirectory = data });
        engine.Services.Add(data);
        // Set before the scene loads and the player is added, so that the first choice already
        // follows it. Values outside 0 to 1 throw.
        AutoplaySettings.For(engine).MistakeProbability = mistakes;
        // The results of these three calls are dropped; they are made for their effect on this
        // engine, before the scene is loaded into it.
        InputSystem.For(engine);
        AnimationSystem.For(engine);
        Borvi.Engine.Audio.AudioSystem.For(engine);
        engine.Scenes.LoadSceneNow(scene);
        var bot = new GameObject("Autoplay");
        bot.AddComponent<AutoplayBot>();
        // The scene is loaded again after its ending; without this the demo player would go with
        // the old scene and nobody would play the new one.
        GameObject.KeepAcrossLoads(bot);
        return engine;
    }

    internal static IEnumerable<LogLine> Problems(GameEngine engine) =>
        engine.Log.Recent.Where(l => l.Level >= LogLevel.Error);

    [Theory]
    [InlineData("external_content")]
    [InlineData("external_content_words")]
    [InlineData("external_content_missing_item")]
    [InlineData("external_content_en")]
    [InlineData("external_content_words_ru")]
    public void TheDemoPlayerPlaysTheChallengeToTheRepetitionCountAndIsThenReturned(string scene)
    {
        using var engine = Open(scene);
        // Minus one means not reached yet. The event comes again with each correct answer past the
        // repetition count, so the test for a negative value keeps the first frame.
        var reachedAt = -1L;
        engine.NamedEventRaised += name => { if (name == LetterEventsTrigger.DefaultEventName && reachedAt < 0) reachedAt = engine.Time.FrameCount; };
        var unloads = 0;
        float? playerXWhenRestored = null;
        engine.Messages.Delivered += m =>
        {
            if (m.Type == ContentTransitionEvents.UnloadContentScene) unloads++;
            // The position is taken inside the handler, at the first restore, because by the time
            // the assertions run the scene may have been replaced and the player with it.
            if (m.Type == ContentTransitionEvents.RestoreCameraController) playerXWhenRestored ??= LevelManager.Instance!.Players[0].Transform.Position.X;
        };
        for (var i = 0; i < MaxFrames && reachedAt < 0; i++) engine.Step(engine.Options.HeadlessDeltaTime);

        // Both are fetched before the ending is stepped through, as Instance refers to other
        // objects once the scene has opened again.
        var manager = LetterManager.Instance!;
        var set = TrainingSet.Instance!;
        Assert.True(reachedAt > 0, $"{scene}: {manager.Progress} of {set.repetitions} answers after {MaxFrames} frames");
        Assert.True(manager.Progress >= set.repetitions);

        // The scene logic finishes the challenge once the end is celebrated: the player is put back on the return
        // point and the camera handed back.
        engine.StepSeconds(1.5f + LetterManager.CelebrationSeconds);
        Assert.NotNull(playerXWhenRestored);
        Assert.Equal(manager.TeleportTarget!.Transform.Position.X, playerXWhenRestored.Value, 2);
        Assert.True(unloads > 0);
        Assert.Empty(Problems(engine));

        // On its own the scene then opens afresh and the demo player plays on.
        engine.StepSeconds(2f);
        // A different manager shows that the scene was loaded anew and not merely reset.
        Assert.NotSame(manager, LetterManager.Instance);
        Assert.True(LetterManager.Instance!.Progress < TrainingSet.Instance!.repetitions);
        Assert.True(LetterManager.Instance.IsRunning);
    }

    /// <summary>The longest stretch, while a target is asked, in which no NPC in play and on screen carries it.</summary>
    private static float LongestTimeWithoutTheTarget(GameEngine engine, int frames)
    {
        float longest = 0f, gap = 0f;
        for (var i = 0; i < frames; i++)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            var manager = LetterManager.Instance;
            // Time counts only while a target is really being asked: not before the manager runs,
            // not once the set is complete, and not while the item box blinks. A missing box or
            // blinker counts as not blinking.
            var asking = manager is { IsRunning: true, CurrentTrainingItem: not null } && manager.Progress < TrainingSet.Instance!.repetitions
                && UIHelper.Instance?.GetItemBox()?.blinker?.IsBlinking != true;
            // In play: in the scene (not waiting to come back), friendly, between the walls on screen.
            var carried = manager is not null && manager.letterNPCList.Any(n => !n.IsDestroyed && n.GameObject.ActiveInHierarchy
                && n.State == LetterInstance.LetterInstanceStates.Friendly && MathF.Abs(n.Transform.Position.X) < 9f);
            // The gap grows by one frame's time while no NPC carries the target and falls to zero
            // as soon as one does or nothing is asked. Gaps of 30 and 10 frames with a carried
            // frame between them give 30, not 40.
            gap = asking && !carried ? gap + engine.Options.HeadlessDeltaTime : 0f;
            longest = MathF.Max(longest, gap);
        }
        return longest;
    }

    [Theory]
    [InlineData("external_content", 1, 0f)]
    [InlineData("external_content_ru", 2, 0.3f)]
    [InlineData("external_content_words_en", 3, 0.3f)]
    [InlineData("external_content_words", 5, 0.6f)]
    [InlineData("external_content_words_ru", 9, 0.3f)]
    [InlineData("external_content_missing_item", 4, 0.3f)]
    public void WhileATargetIsAskedAnNpcOnScreenCarriesItWithinTwoSeconds(string scene, int seed, float mistakes)
    {
        using var engine = Open(scene, seed, mistakes);
        var longest = LongestTimeWithoutTheTarget(engine, 60 * 60);
        Assert.True(longest < 2f, $"{scene}: the target was on no NPC in play for {longest:0.0} s");
    }

    [Theory]
    [InlineData("external_content", 6)]
    [InlineData("external_content_words_en", 7)]
    [InlineData("external_content_words_ru", 8)]
    [InlineData("external_content_missing_item_ru", 9)]
    public void PlatesKeepApartStayInsideTheWallsAndEachDrawsItsTextWithItself(string scene, int seed)
    {
        using var engine = Open(scene, seed, mistakes: 0.3f);
        const float wallInside = 9f;
        var problems = new List<string>();
        // Stops early once five problems are found, which keeps the failure message readable; a
        // single frame may still add several.
        for (var frame = 0; frame < 40 * 60 && problems.Count < 5; frame++)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            // An NPC running off after a correct touch is out of play; the others keep apart.
            var plates = GameObject.FindComponents<LetterPlate>().Where(p => p.letter!.State != LetterInstance.LetterInstanceStates.Disabled)
                .Select(p => p.GetComponent<Borvi.Engine.Rendering.SpriteRenderer>()!).Where(r => r.IsActiveAndEnabled && r.sprite is not null).ToList();
            foreach (var p in plates)
            {
                // The edges are measured, not the centre: a plate centred at 8.5 with a half width
                // of 1 reaches 9.5 and is over the wall.
                var (left, right) = Extent(p);
                if (left < -wallInside || right > wallInside) problems.Add($"frame {frame}: a plate reaches from {left:0.00} to {right:0.00}, over a wall");
                foreach (var q in plates)
                {
                    // Plates more than one unit apart in height cannot collide, so only those at
                    // about the same height are compared. Each pair comes up twice, once from
                    // either side.
                    if (ReferenceEquals(p, q) || MathF.Abs(p.Transform.Position.Y - q.Transform.Position.Y) > 1f) continue;
                    var (l2, r2) = Extent(q);
                    // Both comparisons are strict, so plates that only touch pass: from 1 to 3 and
                    // from 3 to 5 do not overlap.
                    if (right > l2 && r2 > left) problems.Add($"frame {frame}: plates at {p.Transform.Position.X:0.00} and {q.Transform.Position.X:0.00} overlap ({p.GetComponent<LetterPlate>()!.letter!.State}, {q.GetComponent<LetterPlate>()!.letter!.State})");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Whichever of two plates is in front, the other's text is behind it too.
        var letters = GameObject.FindComponents<LetterPlate>()
            .Select(p => (plate: p.GetComponent<Borvi.Engine.Rendering.SpriteRenderer>()!.sortingOrder, text: p.letter!.letterText!.sortingOrder)).ToList();
        // One plate and its text must lie wholly below the other pair. Plate 10 with text 11 and
        // plate 12 with text 13 pass, since 11 is below 12. Plate 10 with text 12 and plate 11
        // with text 13 fail, as the lower text would show through the upper plate.
        foreach (var a in letters)
            foreach (var b in letters.Where(b => b != a))
                Assert.True(a.text < b.plate || b.text < a.plate, $"plate {a.plate} with text {a.text} and plate {b.plate} with text {b.text} interleave");

        static (float left, float right) Extent(Borvi.Engine.Rendering.SpriteRenderer plate)
        {
            // A mirrored plate has a negative scale, which would swap left and right without the
            // absolute value. A sprite 2 wide at scale -1.5 gives a half width of 1.5.
            var half = plate.sprite!.Size.X * MathF.Abs(plate.Transform.LossyScale.X) / 2f;
            return (plate.Transform.Position.X - half, plate.Transform.Position.X + half);
        }
    }

    [Theory]
    [InlineData("external_content_en")]
    [InlineData("external_content_words")]
    [InlineData("external_content_missing_item_ru")]
    public void TheEndOfTheSetIsCelebratedAndNothingMoreIsAskedOrCountedBeforeTheSceneOpensAfresh(string scene)
    {
        using var engine = Open(scene, seed: 5, mistakes: 0.3f);
        var reached = false;
        engine.NamedEventRaised += name => reached |= name == LetterEventsTrigger.DefaultEventName;
        for (var i = 0; i < MaxFrames && !reached; i++) engine.Step(engine.Options.HeadlessDeltaTime);
        Assert.True(reached);
        var manager = LetterManager.Instance!;
        var set = TrainingSet.Instance!;
        var endedAt = engine.Time.Time;
        // Kept from the scene that is ending, because the row is read again after the new scene
        // has brought its own.
        var dots = UIHelper.Instance!.ShortIndicator!;
        var asked = 0;
        float? coveredAt = null;
        engine.Messages.Delivered += m =>
        {
            // The sender is compared because the manager of the fresh scene rightly asks for its
            // first target, which must not count here.
            if (m.Data is ContentEvent { EventType: ContentEventTypes.OnItemChange } && ReferenceEquals(m.Sender, manager)) asked++;
        };
        // Only the first fade is kept; it marks when the screen starts to be covered after the
        // celebration.
        Borvi.Kit.Events.EventBus.AddListener<Borvi.Kit.Gui.FadeInEvent>(_ => coveredAt ??= engine.Time.Time);

        // The demo player walks on into the NPCs, which are out of play now: none comes back into play or shows
        // its letter or word (the winner may run off).
        var inPlay = new HashSet<string>();
        // Runs until the scene is replaced, or for ten seconds if it never is; the NotSame check
        // below tells the two apart.
        while (ReferenceEquals(LetterManager.Instance, manager) && engine.Time.Time < endedAt + 10f)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            foreach (var npc in manager.letterNPCList.Where(n => !n.IsDestroyed && n.GameObject.ActiveInHierarchy))
            {
                var plate = npc.letterBase;
                // A letter can be shown as text, as a sprite or through a label below the plate,
                // so each way is checked. None of them counts while the plate itself is inactive.
                var showing = plate is not null && plate.GameObject.ActiveInHierarchy
                    && (npc.letterText?.Enabled == true || npc.letterSpriteRenderer?.Enabled == true
                        || plate.GameObject.GetComponentInChildren<Borvi.Engine.Text.TextLabel>() is { Enabled: true, Text.Length: > 0 });
                // The set keeps one entry per name and state, so an NPC that stays in play for
                // many frames is reported once.
                if (showing || npc.State != LetterInstance.LetterInstanceStates.Disabled) inPlay.Add($"{npc.Name} ({npc.State})");
            }
        }
        Assert.Empty(inPlay);

        Assert.Equal(0, asked);
        // Equal and not merely at least: the player goes on touching NPCs during the celebration,
        // and none of that may raise the count.
        Assert.Equal(set.repetitions, manager.Progress);
        Assert.Equal(set.repetitions, dots.FilledCount);
        Assert.Contains(LetterManager.SetCompleteSfxEvent, Borvi.Engine.Audio.AudioEvents.Fired);
        Assert.NotNull(coveredAt);
        // The 0.05 s of slack absorbs the frames between the event and the fade.
        Assert.True(coveredAt!.Value - endedAt >= LetterManager.CelebrationSeconds - 0.05f, $"covered {coveredAt - endedAt:0.00} s after the end");
        Assert.NotSame(manager, LetterManager.Instance);
        Assert.Empty(Problems(engine));
    }

    [Theory]
    [InlineData("external_content_ru", 4)]
    [InlineData("external_content_words_en", 5)]
    [InlineData("external_content_missing_item", 6)]
    public void ADemoPlayerThatErrsTouchesWrongNpcsAndStillReachesTheEnd(string scene, int seed)
    {
        using var engine = Open(scene, seed, mistakes: 0.5f);
        var wrong = 0;
        var reached = false;
        engine.Messages.Delivered += m => { if (m.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnInCorrectItem }) wrong++; };
        engine.NamedEventRaised += name => reached |= name == LetterEventsTrigger.DefaultEventName;
        for (var i = 0; i < MaxFrames && !reached; i++) engine.Step(engine.Options.HeadlessDeltaTime);

        Assert.True(reached, $"{scene}: {LetterManager.Instance!.Progress} answers, {wrong} wrong");
        // Guards the test itself: without a wrong touch, reaching the end would say nothing about
        // a player that errs. The fixed seed is there to keep the outcome the same from run to
        // run.
        Assert.True(wrong > 0, "the demo player made no mistake");
        Assert.Empty(Problems(engine));
    }

    [Fact]
    public void TheDynamicLetterLevelPlaysItselfForThreeMinutesWithoutErrors()
    {
        using var engine = Open("dynamic_letters_level", mistakes: 0.3f);
        var correct = 0;
        var ends = 0;
        var targets = new HashSet<int>();
        engine.Messages.Delivered += m =>
        {
            if (m.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnCorrectItem }) correct++;
            // The index is read as the message arrives, while it still belongs to the target just
            // asked. Being a set, it counts different targets, not questions.
            if (m.Data is ContentEvent { EventType: ContentEventTypes.OnItemChange }) targets.Add(DynamicLetterManager.Instance!.GetCurrentLetterIndex());
        };
        Borvi.Kit.Events.EventBus.AddListener<Borvi.Kit.Events.KitEvent>(e => ends += e.EventType == Borvi.Kit.Events.KitEventType.LevelEnd ? 1 : 0);
        // The level ends once its set is done and opens afresh: it is never idle for longer than the ending takes.
        float idle = 0f, longestIdle = 0f;
        for (var frame = 0; frame < 180 * 60; frame++)
        {
            engine.Step(engine.Options.HeadlessDeltaTime);
            // The pattern does not match null, so the time without a manager while the level
            // reopens counts as idle too. The limit is therefore the celebration plus 3 s for the
            // ending and the reload together.
            idle = DynamicLetterManager.Instance is { IsRunning: true } ? 0f : idle + engine.Options.HeadlessDeltaTime;
            longestIdle = MathF.Max(longestIdle, idle);
        }

        Assert.True(longestIdle < LetterManager.CelebrationSeconds + 3f, $"idle for {longestIdle:0.0} s");
        // With no ending in the run, the idle limit would be met without ever having been tested.
        Assert.True(ends >= 1, "the level never ended");
        Assert.True(correct >= 3, $"{correct} correct answers");
        Assert.True(targets.Count >= 3, $"targets {string.Join(",", targets)}");
        Assert.Empty(Problems(engine));
    }
}
