/*
 * Counts the voices in AudioSystem.Started to check when PromptSpeaker may repeat the prompt of
 * the current item. Ready builds the scene, sends the content event and returns the parts, but
 * leaves StartSequence to the test. From there a test clicks the button or schedules the replay
 * control and steps frames. The returned fixture owns the engine, so each test puts it in a using
 * variable.
 */
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.UI;
using BorviGame;
using static BorviGame.Tests.Challenges.SequenceFixture;

namespace BorviGame.Tests.Challenges;

public class PromptSpeakerTests
{
    private const float PromptSeconds = 0.5f;

    private static (SequenceFixture f, SequenceManager manager, PromptSpeaker speaker, AudioSystem audio) Ready(int repetitions = 2)
    {
        var f = new SequenceFixture();
        var audio = AudioSystem.For(f.Engine);
        InputSystem.For(f.Engine);
        // Prompt and pick get separate clips, so a count by clip can tell the prompt from the
        // sound of a pick.
        TrainingItem Spoken(string word) => new()
        {
            displaySet = { new TrainingSetUnit { text = word, audio = Sound(word, PromptSeconds) } },
            matchSet = { new TrainingSetUnit { image = ChallengeFixture.Picture(word), audio = Sound(word + " picked", PromptSeconds) } },
        };
        f.AddSet(repetitions, isTextSet: false, SequenceMatchingTypes.FirstItem, Spoken("sun"), Spoken("car"), Spoken("tree"));
        f.AddInterface(SequenceTypes.ItemMatch);
        f.AddItems(3);
        var manager = f.AddManager<SequenceManager>(SequenceTypes.ItemMatch, SequenceMatchingTypes.FirstItem);
        // The button is assembled while inactive, so its rect, image and button components exist
        // before PromptSpeaker becomes active.
        var button = ChallengeFixture.Inactive("Speaker");
        button.AddComponent<UiRect>();
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        var speaker = (PromptSpeaker)button.AddComponent(new PromptSpeaker { sequenceManager = manager });
        button.SetActive(true);
        f.Ready();
        f.Engine.StepFrames(1);
        return (f, manager, speaker, audio);
    }

    /// <summary>
    /// Looks up the current item at each call, so the count refers to another clip once the item
    /// changes. It needs a current item with at least one display unit.
    /// </summary>
    private static int PromptsStarted(SequenceManager manager, AudioSystem audio) =>
        audio.Started.Count(v => v.Clip == manager.CurrentTrainingItem!.displaySet[0].audio);

    /// <summary>
    /// The tap is scheduled for the next frame, so it has no effect until the caller steps the
    /// engine.
    /// </summary>
    private static void Press(SequenceFixture f) =>
        InputSystem.For(f.Engine).AddSource(ScriptedInputSource.Parse($"{f.Engine.Time.FrameCount + 1} {InputControls.Replay} tap"));

    [Fact]
    public void TheButtonAndTheReplayControlSpeakThePromptAgainButNotOverItself()
    {
        var (f, manager, speaker, audio) = Ready();
        using var _ = f;
        var button = speaker.GetComponent<UiButton>()!;
        manager.StartSequence();
        f.Engine.StepFrames(1);
        Assert.Equal(1, PromptsStarted(manager, audio));
        // Both presses fall within the half-second prompt, so the count must stay at 1.
        button.Click();
        Press(f);
        f.Engine.StepFrames(3);
        Assert.Equal(1, PromptsStarted(manager, audio));

        // Together with the frames already stepped, this passes the end of the first prompt, and
        // the click can start a second.
        f.Seconds(PromptSeconds);
        button.Click();
        Assert.Equal(2, PromptsStarted(manager, audio));
        // The second prompt began at the click, so 0.6 seconds outlast its 0.5.
        f.Seconds(PromptSeconds + 0.1f);
        Press(f);
        f.Engine.StepFrames(3);
        Assert.Equal(3, PromptsStarted(manager, audio));
        // One voice at a time: a pick's sound cuts the prompt short.
        var prompt = audio.Started[^1];
        manager.ValidateSet(manager.CurrentTarget!);
        f.Engine.StepFrames(1);
        Assert.False(prompt.IsPlaying);
    }

    [Fact]
    public void BeforeTheFirstSequenceAndAfterTheSetThereIsNothingToReplay()
    {
        // With one repetition, a single right answer completes the set.
        var (f, manager, speaker, audio) = Ready(repetitions: 1);
        using var _ = f;
        var picture = speaker.GetComponent<UiImage>()!;
        Assert.False(picture.Enabled);
        Press(f);
        f.Engine.StepFrames(3);
        Assert.Empty(audio.Started);

        manager.StartSequence();
        f.Engine.StepFrames(1);
        Assert.True(picture.Enabled);
        manager.ValidateSet(manager.CurrentTarget!);
        // Two seconds, four clip lengths, leave room for the sound of the pick and the end of the
        // set.
        f.Seconds(PromptSeconds * 4);
        Assert.False(picture.Enabled);
        var started = audio.Started.Count;
        Press(f);
        f.Engine.StepFrames(3);
        Assert.Equal(started, audio.Started.Count);
    }
}
