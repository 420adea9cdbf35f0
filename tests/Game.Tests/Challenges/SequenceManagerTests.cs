/*
 * Drives a SequenceManager through whole training runs, handing picks straight to ValidateSet and
 * checking targets, slots, dots, events and analytics. Running builds the fixture and starts the
 * first sequence; the tests then reach the manager through the static SequenceManager.Instance, so
 * a fixture has to be disposed before the next one is built. Progress counts right picks and
 * SequenceExecutionCounter counts finished sequences. The two differ only for FullSet, where a
 * sequence takes one right pick for each unit. After a sequence ends, tests let about 1.1 seconds
 * pass before they call StartSequence again.
 */
using Borvi.Engine.Core;
using Borvi.Engine.UI;
using BorviGame;
using static BorviGame.Tests.Challenges.SequenceFixture;

namespace BorviGame.Tests.Challenges;

public class SequenceManagerTests
{
    /// <summary>
    /// One unit is made for each character, so a position in the word is also the index in
    /// matchSet: "cat" gives c at 0, a at 1 and t at 2. The index expectations below rest on this.
    /// </summary>
    private static TrainingSetUnit[] Letters(string word) => word.Select(c => Text(c.ToString())).ToArray();

    /// <summary>
    /// The set, interface and items are in place before the manager is added, and Ready runs before
    /// StartSequence; keep that order when extending it. The returned fixture already has its first
    /// sequence running, so a test that calls StartSequence at once would start a second one. The
    /// caller owns the fixture and disposes it.
    /// </summary>
    private static SequenceFixture Running(SequenceMatchingTypes type, int repetitions = 4, bool isTextSet = false, int items = 4, int seed = 5,
        params TrainingItem[] set)
    {
        var f = new SequenceFixture(seed);
        // With no items passed, three words of three letters are used. Tests that count three
        // picks for a full sequence depend on that length, and the dealing test needs at least
        // four different letters among them.
        if (set.Length == 0) set = [Word("cat", Letters("cat")), Word("dog", Letters("dog")), Word("pig", Letters("pig"))];
        f.AddSet(repetitions, isTextSet, type, set);
        f.AddInterface(SequenceTypes.SequenceMatch);
        f.AddItems(items);
        var manager = f.AddManager<SequenceManager>(SequenceTypes.SequenceMatch, type);
        manager.eventTarget = manager.GameObject;
        f.Ready();
        manager.StartSequence();
        return f;
    }

    /// <summary>A pick of a unit that is on the items but is not the target.</summary>
    private static TrainingSetUnit WrongUnit(SequenceFixture f, TrainingSetUnit target) =>
        f.Items.Select(i => i.GetSet()).First(u => u.GetID() != target.GetID());

    /// <summary>
    /// The allowed numbers are zero-based indexes into the word. Middle means neither first nor
    /// last, so "horse" allows 1, 2 and 3 while "cat" allows 1 alone. The run may draw "xyz"
    /// instead of the given word; its three letters give indexes that fit each row too, for example
    /// middle index 1.
    /// </summary>
    [Theory]
    [InlineData(SequenceMatchingTypes.FirstItem, "cat", new[] { 0 })]
    [InlineData(SequenceMatchingTypes.LastItem, "cat", new[] { 2 })]
    [InlineData(SequenceMatchingTypes.MiddleItem, "cat", new[] { 1 })]
    [InlineData(SequenceMatchingTypes.MiddleItem, "horse", new[] { 1, 2, 3 })]
    [InlineData(SequenceMatchingTypes.AnyItem, "horse", new[] { 0, 1, 2, 3, 4 })]
    [InlineData(SequenceMatchingTypes.FullSet, "cat", new[] { 0 })]
    [InlineData(SequenceMatchingTypes.MissingItem, "cat", new[] { 0 })]
    public void OnlyThePickOfTheTargetChosenByTheMatchTypeIsCorrect(SequenceMatchingTypes type, string word, int[] allowed)
    {
        // Several seeds vary the drawn word and target. The fixture is disposed at the end of each
        // pass, so Instance belongs to the current seed.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var f = Running(type, seed: seed, set: [Word(word, Letters(word)), Word("xyz", Letters("xyz"))]);
            var manager = SequenceManager.Instance!;
            var index = manager.GetCurrentSequenceIndex();
            Assert.Contains(index, allowed);
            var target = manager.CurrentTarget!;
            Assert.Same(manager.CurrentTrainingItem!.matchSet[index], target);
            // A target that no item carried could not be picked, and the sequence could never be
            // finished.
            Assert.NotNull(f.ItemCarrying(target));

            Assert.False(manager.ValidateSet(WrongUnit(f, target)));
            Assert.Equal(0, manager.Progress);
            // A unit equal by identity (text and picture) counts, not only the same object.
            Assert.True(manager.ValidateSet(Text(target.text!)));
            Assert.Equal(1, manager.Progress);
            if (type == SequenceMatchingTypes.FullSet) Assert.Equal(1, manager.GetCurrentSequenceIndex());
        }
    }

    /// <summary>
    /// With LastItem and "cat" the box reads "ca_" and, after the right pick, "cat". Either word
    /// may be drawn, so the expected text is built from the current item.
    /// </summary>
    [Fact]
    public void TextUnitsShowTheFirstLettersWithTheTargetHiddenAndTheWholeTextAfterTheRightPick()
    {
        using var f = Running(SequenceMatchingTypes.LastItem, set: [Word("cat", Letters("cat")), Word("dog", Letters("dog"))]);
        var manager = SequenceManager.Instance!;
        var word = string.Concat(manager.CurrentTrainingItem!.matchSet.Select(u => u.text));
        Assert.Equal(word[..2] + "_", f.Box.Text);
        // Text units are written into the box's own text, so the container that holds picture
        // slots must be empty once a frame has run.
        f.Engine.StepFrames(1);
        Assert.Empty(f.Box.sequenceContainer!.Transform.Children);

        manager.ValidateSet(manager.CurrentTarget!);
        Assert.Equal(word, f.Box.Text);
    }

    [Fact]
    public void PictureUnitsRevealEverySlotButTheTargetUntilItIsPicked()
    {
        // The two items have three and two pictures, and AnyItem may choose any position, so both
        // the slot count and the hidden index are taken from the manager instead of being fixed
        // numbers.
        using var f = Running(SequenceMatchingTypes.AnyItem, set:
            [Word("sun", Picture("sun"), Picture("moon"), Picture("star")), Word("car", Picture("car"), Picture("ball"))]);
        var manager = SequenceManager.Instance!;
        var slots = manager.Slots;
        var target = manager.GetCurrentSequenceIndex();
        Assert.Equal(manager.CurrentTrainingItem!.matchSet.Count, slots.Count);
        Assert.All(slots.Where((_, i) => i != target), s => Assert.True(s.IsRevealed));
        Assert.False(slots[target].IsRevealed);

        manager.ValidateSet(manager.CurrentTarget!);
        Assert.True(slots[target].IsRevealed);
    }

    /// <summary>
    /// Duplicates are judged by GetID, not by object. The default words hold eight different
    /// letters, enough to fill four items without a repeat: the target once and three others.
    /// </summary>
    [Fact]
    public void DealingPutsTheTargetOnExactlyOneItemAndDifferentUnitsOnTheOthers()
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            using var f = Running(SequenceMatchingTypes.FirstItem, seed: seed);
            var target = SequenceManager.Instance!.CurrentTarget!;
            var dealt = f.Items.Select(i => i.GetSet().GetID()).ToList();
            Assert.Single(dealt, id => id == target.GetID());
            Assert.Equal(dealt.Count, dealt.Distinct().Count());
        }
    }

    [Fact]
    public void FullSetNeedsEveryUnitInTurnAndCountsOneSequence()
    {
        // Five items for three units force repeats, while each unit must still be on some item, or
        // the sequence would get stuck at the missing one.
        using var f = Running(SequenceMatchingTypes.FullSet, items: 5);
        var manager = SequenceManager.Instance!;
        var item = manager.CurrentTrainingItem!;
        // More items than units: the units repeat.
        Assert.All(item.matchSet, u => Assert.NotNull(f.ItemCarrying(u)));
        Assert.Equal(5, f.Items.Count(i => !string.IsNullOrEmpty(i.GetSet().text)));

        // The units are picked in matchSet order because FullSet moves its target on by one after
        // each right pick. Three picks raise Progress to 3 but finish a single sequence, so one
        // SequenceCompleted event is expected.
        foreach (var unit in item.matchSet) Assert.True(manager.ValidateSet(unit));
        Assert.Equal(3, manager.Progress);
        Assert.Equal(1, manager.SequenceExecutionCounter);
        Assert.Single(f.Analytics.Events, e => e == SequenceManager.SequenceCompleted);
        // Between the end of a sequence and the next start there is no target.
        Assert.Null(manager.CurrentTarget);
    }

    [Fact]
    public void TheRepetitionCountCompletesTheSetAndLaterStartsStartNothing()
    {
        using var f = Running(SequenceMatchingTypes.FirstItem, repetitions: 3, set: [Word("cat", Letters("cat")), Word("dog", Letters("dog"))]);
        var manager = SequenceManager.Instance!;
        // Three repetitions are asked of a set of two words, so the run list has to repeat words
        // to be long enough.
        Assert.True(manager.RunItems.Count >= 3);
        var rect = f.Box.GetComponent<UiRect>()!;
        // The rest position is read before any pick, as the reference for spotting the hop and for
        // checking that the box comes back.
        var rest = rect.anchoredPosition;
        for (var i = 0; i < 3; i++)
        {
            Assert.False(manager.IsSetCompleted());
            // Running has already started the first sequence, so only the second and third passes
            // start one.
            if (i > 0) manager.StartSequence();
            Assert.True(manager.ValidateSet(manager.CurrentTarget!));
            // 0.2 seconds falls inside the hop, where the position differs from rest. The 0.9
            // seconds below complete the usual pause of 1.1 before the next start.
            f.Seconds(0.2f);
            // Only the end of the set makes the box hop.
            Assert.Equal(i == 2, rect.anchoredPosition != rest);
            f.Seconds(0.9f);
        }
        Assert.True(manager.IsSetCompleted());
        f.Seconds(LetterManager.CelebrationSeconds);
        Assert.Equal(rest, rect.anchoredPosition);
        Assert.Single(f.Analytics.Events, e => e == SequenceManager.SetCompleted);
        Assert.Single(f.CustomEvents, e => e == manager.onSetCompletedEvent);

        // Once the set is complete, StartSequence must have no effect: the current item stays the
        // same object and the number of start events does not grow.
        var started = f.CustomEvents.Count(e => e == manager.onSequenceStartedEvent);
        var last = manager.CurrentTrainingItem;
        manager.StartSequence();
        Assert.Same(last, manager.CurrentTrainingItem);
        Assert.Equal(started, f.CustomEvents.Count(e => e == manager.onSequenceStartedEvent));

        // A new preparation keeps the count of right picks.
        f.Ready();
        Assert.Equal(3, manager.Progress);
    }

    /// <summary>
    /// FullSet needs three picks because the default words have three letters; LastItem ends its
    /// sequence with one.
    /// </summary>
    [Theory]
    [InlineData(SequenceMatchingTypes.FullSet, 3)]
    [InlineData(SequenceMatchingTypes.LastItem, 1)]
    public void ADotFillsForEachFinishedSequenceNotForEachRightPick(SequenceMatchingTypes type, int picksPerSequence)
    {
        using var f = Running(type, repetitions: 2);
        var manager = SequenceManager.Instance!;
        // There is one dot for each repetition, none filled at the start.
        Assert.Equal((0, 2), (f.Dots.FilledCount, f.Dots.Dots.Count));
        for (var sequence = 1; sequence <= 2; sequence++)
        {
            for (var pick = 0; pick < picksPerSequence; pick++)
            {
                // Checked before each pick, this shows that right picks inside a sequence fill
                // nothing. For FullSet the count stays 0 through the first three checks and
                // becomes 1 after the third pick.
                Assert.Equal(sequence - 1, f.Dots.FilledCount);
                Assert.True(manager.ValidateSet(manager.CurrentTarget!));
            }
            Assert.Equal(sequence, f.Dots.FilledCount);
            f.Seconds(1.1f);
            // After the second sequence this call comes too late to start anything, and the set
            // must still count as completed.
            manager.StartSequence();
        }
        Assert.True(manager.IsSetCompleted());
    }

    /// <summary>
    /// The target, the dealt units with their order, and the sequence count must survive a wrong
    /// pick. The feedback event is looked for after 0.2 seconds, not directly after the pick.
    /// </summary>
    [Fact]
    public void AWrongPickGivesFeedbackAndChangesNothingElse()
    {
        using var f = Running(SequenceMatchingTypes.FirstItem);
        var manager = SequenceManager.Instance!;
        var target = manager.CurrentTarget!;
        var dealt = f.Items.Select(i => i.GetSet()).ToList();
        Assert.False(manager.ValidateSet(WrongUnit(f, target)));
        f.Seconds(0.2f);
        Assert.Contains(manager.onInCorrectItemEvent, f.CustomEvents);
        Assert.Same(target, manager.CurrentTarget);
        Assert.Equal(dealt, f.Items.Select(i => i.GetSet()));
        Assert.Equal(0, manager.SequenceExecutionCounter);
    }

    /// <summary>
    /// The order within a pick matters, since the lists are compared element by element: completion
    /// events come before CorrectTrig. The second R also sends SetCompleted because the test runs
    /// with two repetitions.
    /// </summary>
    public static TheoryData<string, string[][]> PickAnalytics => new()
    {
        // Each row: the picks in turn (R right, W wrong) and the events each pick sends.
        { "W", [[SequenceManager.IncorrectTrig]] },
        { "RR", [[SequenceManager.SequenceCompleted, SequenceManager.CorrectTrig],
                 [SequenceManager.SequenceCompleted, SequenceManager.SetCompleted, SequenceManager.CorrectTrig]] },
        { "WRW", [[SequenceManager.IncorrectTrig], [SequenceManager.SequenceCompleted, SequenceManager.CorrectTrig], [SequenceManager.IncorrectTrig]] },
    };

    [Theory]
    [MemberData(nameof(PickAnalytics))]
    public void EachPickSendsItsAnalyticsEvents(string picks, string[][] expected)
    {
        using var f = Running(SequenceMatchingTypes.FirstItem, repetitions: 2);
        var manager = SequenceManager.Instance!;
        for (var i = 0; i < picks.Length; i++)
        {
            var target = manager.CurrentTarget!;
            // Clearing here drops what earlier picks and starts have sent, so each comparison sees
            // the events of one pick.
            f.Analytics.Events.Clear();
            manager.ValidateSet(picks[i] == 'R' ? target : WrongUnit(f, target));
            Assert.Equal(expected[i], f.Analytics.Events);
            f.Seconds(1.1f);
            // A wrong pick leaves the sequence open with its target, so only a right pick calls
            // for a new start.
            if (picks[i] == 'R') manager.StartSequence();
        }
    }
}
