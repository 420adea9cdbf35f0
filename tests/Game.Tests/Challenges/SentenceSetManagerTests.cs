/*
 * Runs SentenceSetManager on sentences with one omitted word and checks the dealt items, the
 * accepted answers, the text line and the completion of the set. Running builds the scene, sends
 * the content event and starts the first sequence, so a test begins with a target already chosen.
 * Answers go straight to ValidateSet, and the results are read from the fixture's items, box, dots
 * and recorded events.
 */
using Borvi.Engine.Core;
using BorviGame;
using static BorviGame.Tests.Challenges.SequenceFixture;

namespace BorviGame.Tests.Challenges;

public class SentenceSetManagerTests
{
    /// <summary>
    /// "the fish swims" with missing 1 becomes three units, of which "fish" has omitFromSet. An
    /// index outside the words would flag none.
    /// </summary>
    private static TrainingItem Sentence(string words, int missing, params string[] negatives)
    {
        var units = words.Split(' ').Select((w, i) => new TrainingSetUnit { text = w, omitFromSet = i == missing }).ToList();
        return new TrainingItem { displaySet = { Text(words) }, matchSet = units, negativeSet = negatives.Select(Text).ToList() };
    }

    private static (SequenceFixture f, SentenceSetManager manager) Running(int repetitions, params TrainingItem[] set)
    {
        var f = new SequenceFixture();
        // Switched on before the sequence starts, because the completion test looks for the start
        // messages in Log.Recent.
        f.Engine.Log.DiagnosticsEnabled = true;
        f.AddSet(repetitions, isTextSet: true, SequenceMatchingTypes.MissingItem, set);
        f.AddInterface(SequenceTypes.SentenceMatch);
        f.AddItems(4);
        var display = ChallengeFixture.Inactive("Display Set");
        var helper = display.AddComponent(new DisplaySetUIHelper { matchType = SequenceMatchingTypes.MissingItem, sequenceUIItemTemplate = SlotTemplate() });
        display.SetActive(true);
        // The callback sets the display helper while the manager's object is still inactive, so
        // the manager has it on activation.
        var manager = f.AddManager<SentenceSetManager>(SequenceTypes.SentenceMatch, SequenceMatchingTypes.MissingItem,
            m => m.displaySetUIHelper = (DisplaySetUIHelper)helper);
        f.Ready();
        manager.StartSequence();
        return (f, manager);
    }

    [Fact]
    public void TheMissingWordIsOnOneItemTheDistractorsOnTheRestAndTheLineShowsARedGap()
    {
        var (f, manager) = Running(3, Sentence("the fish swims", 1, "ball", "house"));
        using var _ = f;
        Assert.Equal("fish", manager.CurrentTarget!.text);
        var dealt = f.Items.Select(i => i.GetSet().text).ToList();
        Assert.Single(dealt, t => t == "fish");
        // One of the four items takes "fish", leaving three for two distractors, so one distractor
        // has to appear twice.
        Assert.Equal(2, dealt.Count(t => t == "house"));
        Assert.Equal(1, dealt.Count(t => t == "ball"));
        Assert.Equal("the" + SetItemTextHelper.RedMissingMark + "swims", f.Box.sequenceText!.Text);

        Assert.False(manager.ValidateSet(Text("ball")));
        Assert.True(manager.ValidateSet(Text("fish")));
        Assert.Equal("thefishswims", f.Box.sequenceText.Text);
        // The sentence challenge counts sequences, not picks.
        Assert.Equal(0, manager.Progress);
        Assert.Equal(1, manager.SequenceExecutionCounter);
    }

    [Fact]
    public void ADistractorEqualToTheMissingWordIsRightToo()
    {
        var (f, manager) = Running(3, Sentence("the sun is yellow", 1, "sun", "moon"));
        using var _ = f;
        // One item holds the target and another the equal distractor; "moon" fills the other two.
        Assert.Equal(2, f.Items.Count(i => i.GetSet().text == "sun"));
        Assert.True(manager.ValidateSet(f.Items.Last(i => i.GetSet().text == "sun").GetSet()));
    }

    [Fact]
    public void TheSetCompletesAfterTheRepetitionCountWithOneSetCompletedEventAndADotASentence()
    {
        var (f, manager) = Running(3, Sentence("the fish swims", 1, "ball", "house"), Sentence("the sun is yellow", 1, "moon", "tree"));
        using var _ = f;
        for (var i = 0; i < 3; i++)
        {
            // Running has already started sequence 0, so only the later rounds start their own.
            if (i > 0) manager.StartSequence();
            Assert.Contains(f.Engine.Log.Recent, l => l.Message == SentenceSetManager.StartLogPrefix + i);
            // Cleared after the start, so the list holds only what this answer causes.
            f.Analytics.Events.Clear();
            Assert.Equal(i, f.Dots.FilledCount);
            Assert.True(manager.ValidateSet(manager.CurrentTarget!));
            Assert.Equal(i + 1, f.Dots.FilledCount);
            // Equal compares order too: in the last round SetCompleted must come before
            // CorrectTrig.
            var expected = i == 2 ? new[] { SequenceManager.SetCompleted, SequenceManager.CorrectTrig } : new[] { SequenceManager.CorrectTrig };
            Assert.Equal(expected, f.Analytics.Events);
            // Gives the round time to finish before the next start or the final checks.
            f.Seconds(1.1f);
        }
        Assert.True(manager.IsSetCompleted());
        Assert.Single(f.CustomEvents, e => e == manager.onSetCompletedEvent);
        // The last round raises the sequence event as well as the set event, hence three against
        // one.
        Assert.Equal(3, f.CustomEvents.Count(e => e == manager.onSequenceCompletedEvent));
    }
}
