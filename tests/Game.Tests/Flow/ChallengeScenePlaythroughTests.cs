using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Input;
using Borvi.Engine.Animation;
using Borvi.Kit.Managers;
using BorviGame;
using Microsoft.Extensions.Logging;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame.Tests.Flow;

/// <summary>The challenge scenes as shipped, opened on their own and played to the end by the demo player.</summary>
public class ChallengeScenePlaythroughTests
{
    private const int MaxFrames = 30000;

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
        var engine = new GameEngine(new EngineOptions { Seed = seed, ContentDirectory = ContentDirectory() });
        AutoplaySettings.For(engine).MistakeProbability = mistakes;
        InputSystem.For(engine);
        AnimationSystem.For(engine);
        Borvi.Engine.Audio.AudioSystem.For(engine);
        engine.Scenes.LoadSceneNow(scene);
        var bot = new GameObject("Autoplay");
        bot.AddComponent<AutoplayBot>();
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
        var reachedAt = -1L;
        engine.NamedEventRaised += name => { if (name == LetterEventsTrigger.DefaultEventName && reachedAt < 0) reachedAt = engine.Time.FrameCount; };
        var unloads = 0;
        float? playerXWhenRestored = null;
        engine.Messages.Delivered += m =>
        {
            if (m.Type == ContentTransitionEvents.UnloadContentScene) unloads++;
            if (m.Type == ContentTransitionEvents.RestoreCameraController) playerXWhenRestored ??= LevelManager.Instance!.Players[0].Transform.Position.X;
        };
        for (var i = 0; i < MaxFrames && reachedAt < 0; i++) engine.Step(engine.Options.HeadlessDeltaTime);

        var manager = LetterManager.Instance!;
        var set = TrainingSet.Instance!;
        Assert.True(reachedAt > 0, $"{scene}: {manager.Progress} of {set.repetitions} answers after {MaxFrames} frames");
        Assert.True(manager.Progress >= set.repetitions);

        // The scene logic finishes the challenge: the player is put back on the return point and the camera handed back.
        engine.StepSeconds(1.5f);
        Assert.NotNull(playerXWhenRestored);
        Assert.Equal(manager.TeleportTarget!.Transform.Position.X, playerXWhenRestored.Value, 2);
        Assert.True(unloads > 0);
        Assert.Empty(Problems(engine));

        // On its own the scene then opens afresh and the demo player plays on.
        var before = LetterManager.Instance;
        engine.StepSeconds(2f);
        Assert.NotSame(before, LetterManager.Instance);
        Assert.True(LetterManager.Instance!.Progress < TrainingSet.Instance!.repetitions);
        Assert.True(LetterManager.Instance.IsRunning);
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
        Assert.True(wrong > 0, "the demo player made no mistake");
        Assert.Empty(Problems(engine));
    }

    [Fact]
    public void TheDynamicLetterLevelPlaysItselfForThreeMinutesWithoutErrors()
    {
        using var engine = Open("dynamic_letters_level");
        var correct = 0;
        var targets = new HashSet<int>();
        engine.Messages.Delivered += m =>
        {
            if (m.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnCorrectItem }) correct++;
            if (m.Data is ContentEvent { EventType: ContentEventTypes.OnItemChange }) targets.Add(DynamicLetterManager.Instance!.GetCurrentLetterIndex());
        };
        engine.StepSeconds(180f);

        Assert.True(DynamicLetterManager.Instance!.IsRunning);
        Assert.True(correct >= 3, $"{correct} correct answers");
        Assert.True(targets.Count >= 3, $"targets {string.Join(",", targets)}");
        Assert.Empty(Problems(engine));
    }
}
