/*
 * Plays each scene to the end with SequenceAutoplay and checks both the result and the way back to
 * the level. Handlers attached before the first step record the completion frame, the wrong
 * answers and the player's position, because these moments pass in the middle of the run. The loop
 * stops at completion, and a further five seconds let the return take place.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Managers;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame.Tests.Flow;

/// <summary>The sequence, sentence and crane scenes as shipped, opened on their own and played to the end by the demo player.</summary>
public class SequenceScenePlaythroughTests
{
    /// <summary>
    /// Upper bound on the run, so that a scene which gets stuck fails with its progress in the
    /// message instead of hanging.
    /// </summary>
    private const int MaxFrames = 40000;

    [Theory]
    [InlineData("external_content_blockies", 0f, true)]
    [InlineData("external_content_blockies_last_en", 0.3f, false)]
    [InlineData("external_content_blockies_middle_ru", 0f, false)]
    [InlineData("external_content_blockies_any", 0.3f, true)]
    [InlineData("external_content_items_en", 0.3f, false)]
    [InlineData("external_content_sentence_ru", 0.3f, false)]
    [InlineData("external_content_crane", 0.3f, true)]
    [InlineData("external_content_crane_en", 0f, false)]
    public void TheDemoPlayerCompletesTheSetAndIsReturnedToTheLevel(string scene, float mistakes, bool rightToLeft)
    {
        using var engine = ChallengeScenePlaythroughTests.Open(scene);
        AutoplaySettings.For(engine).MistakeProbability = mistakes;
        GameObject.Find("Autoplay")!.AddComponent<SequenceAutoplay>();
        // A value of -1 means not completed yet; it is also what keeps the loop below going.
        var completedAt = -1L;
        var wrong = 0;
        engine.NamedEventRaised += name =>
        {
            if (name == "onSetCompleted" && completedAt < 0) completedAt = engine.Time.FrameCount;
            if (name == "onInCorrectItem") wrong++;
        };
        float? playerXWhenRestored = null;
        engine.Messages.Delivered += m =>
        {
            // Only the first restore message counts, so the player moving afterwards cannot change
            // the recorded position.
            if (m.Type == ContentTransitionEvents.RestoreCameraController) playerXWhenRestored ??= LevelManager.Instance!.Players[0].Transform.Position.X;
        };
        for (var i = 0; i < MaxFrames && completedAt < 0; i++) engine.Step(engine.Options.HeadlessDeltaTime);

        var manager = SequenceManager.Instance!;
        Assert.True(completedAt > 0, $"{scene}: {manager.SequenceExecutionCounter} of {TrainingSet.Instance!.repetitions} sequences after {MaxFrames} frames");
        Assert.Equal(TrainingSet.Instance!.repetitions, manager.SequenceExecutionCounter);
        Assert.Equal(rightToLeft, LocalizationManager.IsRtlContent);
        // Proves that the mistake path was really taken; with a probability of 0 there is nothing
        // to check.
        if (mistakes > 0) Assert.True(wrong > 0, "the demo player made no mistake");

        // The scene's logic finishes the challenge: the player goes back onto the return point.
        engine.StepSeconds(5f);
        // Still null if the restore message was never delivered, that is, if the player was not
        // sent back within the five seconds.
        Assert.NotNull(playerXWhenRestored);
        Assert.Equal(manager.TeleportTarget!.Transform.Position.X, playerXWhenRestored.Value, 2);
        Assert.Empty(ChallengeScenePlaythroughTests.Problems(engine));
        // The whole run must also be quiet: one recent log entry at warning level or above fails
        // the case.
        Assert.DoesNotContain(engine.Log.Recent, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }
}
