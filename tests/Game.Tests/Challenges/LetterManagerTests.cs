/*
 * Checks the letter manager's run from preparation to item change, and how it and its missing-item
 * and word variants deal units to NPCs. A test adds a set, NPCs and a manager, and Ready then
 * starts the run: an item is shown, the manager waits for the timer or an answer, the display
 * blinks for a second, and the next item is dealt. Tests move through this by sending answers and
 * advancing engine time, with waits chosen to fall just before or after a change.
 */
using BorviGame;
using static BorviGame.Tests.Challenges.ChallengeFixture;

namespace BorviGame.Tests.Challenges;

public class LetterManagerTests
{
    /// <summary>
    /// Returns a fixture whose run has already begun, with four letters and the given number of
    /// NPCs. The mode and NPC list are set in the callback, before Ready deals the first item. The
    /// caller disposes the fixture.
    /// </summary>
    private static ChallengeFixture Running(LetterSequenceMode mode, bool autoAdvance = false, int npcs = 3)
    {
        var f = new ChallengeFixture();
        f.AddSet(4, isTextSet: true, Item("א"), Item("ב"), Item("ג"), Item("ד"));
        f.AddInterface();
        var npcList = Enumerable.Range(0, npcs).Select(i => f.AddNpc($"npc{i}")).ToList();
        f.AddManager<LetterManager>(m =>
        {
            m.mode = mode;
            m.autoAdvanceOnCorrect = autoAdvance;
            m.letterNPCList = npcList;
        });
        f.Ready();
        return f;
    }

    [Fact]
    public void TimerModeShowsAnItemForElevenSecondsThenBlinksForOneThenShowsTheNext()
    {
        using var f = Running(LetterSequenceMode.Timer);
        var manager = LetterManager.Instance!;
        Assert.Equal(0, manager.GetCurrentItemIndex());
        var first = manager.CurrentTrainingItem;
        Assert.Equal(first!.matchSet[0].text, f.Box!.Text);

        // The checks stand on both sides of each change: at 10.9 s the item still shows, at 11.2 s
        // it blinks, and at 12.2 s the blink is over and the next item is up.
        f.Seconds(10.9f);
        Assert.False(f.Box.blinker!.IsBlinking);
        f.Seconds(0.3f);
        Assert.True(f.Box.blinker.IsBlinking);
        // The item is replaced when the blink ends, not when it starts.
        Assert.Same(first, manager.CurrentTrainingItem);
        f.Seconds(1f);
        Assert.False(f.Box.blinker.IsBlinking);
        Assert.Equal(1, manager.GetCurrentItemIndex());

        // The first change is the opening item, the second the switch, so their distance is one
        // full cycle.
        var changes = f.ItemChangeTimes().ToList();
        Assert.Equal(2, changes.Count);
        // 11 s of showing (plus the wait's closing frame), then the 1 s blink.
        Assert.InRange(changes[1] - changes[0], 12f, 12f + 3f / 60f);
    }

    /// <summary>
    /// The Timer row holds because Running leaves auto-advance off; the next test turns it on.
    /// </summary>
    [Theory]
    [InlineData(LetterSequenceMode.CorrectAnswer, MatchItemEventTypes.OnInCorrectItem, false)]
    [InlineData(LetterSequenceMode.CorrectAnswer, MatchItemEventTypes.OnCorrectItem, true)]
    [InlineData(LetterSequenceMode.AnyAnswer, MatchItemEventTypes.OnInCorrectItem, true)]
    [InlineData(LetterSequenceMode.AnyAnswer, MatchItemEventTypes.OnCorrectItem, true)]
    [InlineData(LetterSequenceMode.Timer, MatchItemEventTypes.OnCorrectItem, false)]
    public void AnAnswerChangesTheItemOnlyInTheModesThatAskForIt(LetterSequenceMode mode, MatchItemEventTypes answer, bool changes)
    {
        using var f = Running(mode);
        f.Seconds(0.5f);
        f.Answer(answer);
        // Longer than the one-second blink, so an accepted answer has changed the item by now.
        f.Seconds(1.5f);
        Assert.Equal(changes ? 1 : 0, LetterManager.Instance!.GetCurrentItemIndex());
    }

    [Fact]
    public void WithAutoAdvanceACorrectAnswerEndsTheTimerWaitButTheBlinkStillLastsItsInterval()
    {
        using var f = Running(LetterSequenceMode.Timer, autoAdvance: true);
        // Two seconds is far short of the eleven, so a blink right after the answer can't come
        // from the timer.
        f.Seconds(2f);
        f.Answer(MatchItemEventTypes.OnCorrectItem);
        f.Seconds(3f / 60f);
        Assert.True(f.Box!.blinker!.IsBlinking);
        // About 0.95 s after the answer the old item is still current; 0.2 s more takes it past
        // the full second.
        f.Seconds(0.9f);
        Assert.Equal(0, LetterManager.Instance!.GetCurrentItemIndex());
        f.Seconds(0.2f);
        Assert.Equal(1, LetterManager.Instance.GetCurrentItemIndex());
    }

    [Fact]
    public void AnAnswerBeforeTheWaitBeginsIsForgottenAndAfterTheLastItemTheFirstComesBackInTheSameOrder()
    {
        using var f = Running(LetterSequenceMode.CorrectAnswer);
        // Copied before the first answer, so the order shown can be compared with the one the run
        // began with.
        var order = LetterManager.Instance!.ShuffledTrainingSet.ToList();
        var shown = new List<TrainingItem>();
        // Five rounds over four items: the fifth must show the first item again.
        for (var i = 0; i < 5; i++)
        {
            shown.Add(LetterManager.Instance.CurrentTrainingItem!);
            // Gives the wait time to begin; an answer sent earlier would be cleared by it.
            f.Seconds(0.1f);
            f.Answer(MatchItemEventTypes.OnCorrectItem);
            // Answered during the blink: the next item's wait clears the flag, so it is not skipped.
            f.Seconds(0.5f);
            f.Answer(MatchItemEventTypes.OnCorrectItem);
            f.Seconds(1f);
        }
        Assert.Equal(order.Append(order[0]), shown);
        // Both answers of a round count as progress, 5 x 2 = 10, although only the first moves the
        // item on.
        Assert.Equal(10, LetterManager.Instance.Progress);
        Assert.Equal(4, f.Ui!.ShortIndicator!.FilledCount);
    }

    /// <summary>
    /// The set has four letters, so four is the largest number of NPCs that can all get different
    /// units.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void DealingGivesExactlyOneNpcTheAnswerAndEveryOtherNpcADifferentUnit(int npcCount)
    {
        using var f = Running(LetterSequenceMode.CorrectAnswer, npcs: npcCount);
        // Six rounds go past the end of the four-item set, so dealing is also checked after it
        // starts over.
        for (var round = 0; round < 6; round++)
        {
            var manager = LetterManager.Instance!;
            var answer = manager.GetCurrentMatchItem()!;
            var units = manager.letterNPCList.Select(n => n.getTrainingSetUnit()!).ToList();
            // Units are compared with Equals, so a second NPC holding an equal copy of the answer
            // would fail here too.
            Assert.Single(units, u => u.Equals(answer));
            Assert.Equal(npcCount, units.Distinct().Count());
            Assert.Single(manager.letterNPCList, n => n.State == LetterInstance.LetterInstanceStates.Friendly);
            f.Answer(MatchItemEventTypes.OnCorrectItem);
            // Longer than the blink, so the next round looks at a fresh deal.
            f.Seconds(1.2f);
        }
    }

    [Fact]
    public void UnitsWithEqualTextCountAsOneWhenDealingAndTooFewDistinctUnitsLeaveTheRestUndealt()
    {
        using var f = new ChallengeFixture();
        // The two equal letters count as one unit, which leaves two distinct units for four NPCs.
        // The other two NPCs keep a null unit and the run goes on.
        f.AddSet(4, true, Item("א"), Item("א"), Item("ב"));
        var npcs = Enumerable.Range(0, 4).Select(i => f.AddNpc($"npc{i}")).ToList();
        var manager = f.AddManager<LetterManager>(m => m.letterNPCList = npcs);
        f.Ready();
        var dealt = npcs.Select(n => n.getTrainingSetUnit()).Where(u => u is not null).ToList();
        Assert.Equal(2, dealt.Count);
        Assert.Equal(2, dealt.Distinct().Count());
        Assert.True(manager.IsRunning);
    }

    [Fact]
    public void MissingItemManagerDealsTheAnswerAndTwoDistractorsAndAlwaysShowsThePicture()
    {
        using var f = new ChallengeFixture();
        f.AddSet(4, false, Item("cat", "dog", "cow"), Item("sun", "moon", "star"));
        f.AddInterface();
        var npcs = Enumerable.Range(0, 3).Select(i => f.AddNpc($"npc{i}")).ToList();
        var manager = f.AddManager<MissingItemMatchingManager>(m => m.letterNPCList = npcs);
        f.Ready();
        var item = manager.CurrentTrainingItem!;
        // Both lists are sorted, because which NPC gets which unit is left to the deal; only the
        // three texts must agree.
        var expected = new[] { item.matchSet[0], item.negativeSet[0], item.negativeSet[1] }.Select(u => u.text).Order();
        Assert.Equal(expected, npcs.Select(n => n.getTrainingSetUnit()!.text).Order());
        // The set is not a text set, and the picture must be visible from the first item.
        Assert.True(f.Box!.SpriteVisible);
    }

    [Fact]
    public void APreparationEventOfAnotherTypeIsIgnoredAndASecondOneRestartsTheRun()
    {
        using var f = new ChallengeFixture();
        f.AddSet(4, true, Item("א"), Item("ב"));
        var manager = f.AddManager<LetterManager>(m => m.mode = LetterSequenceMode.CorrectAnswer);
        // Only the event sent by Ready may start the run, so the manager must still be idle after
        // this one.
        f.Send(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentDidLoad, "key"));
        Assert.False(manager.IsRunning);
        f.Ready();
        f.Answer(MatchItemEventTypes.OnCorrectItem);
        f.Seconds(1.2f);
        Assert.Equal(1, manager.Progress);
        // One right answer has moved progress and index to 1, so the zeros below come from the
        // restart and not from an untouched run.
        f.Ready();
        Assert.Equal(0, manager.Progress);
        Assert.Equal(0, manager.GetCurrentItemIndex());
        Assert.True(manager.IsRunning);
    }

    [Fact]
    public void AnEmptyTrainingSetStopsTheRunWithAWarningInsteadOfFailing()
    {
        using var f = new ChallengeFixture();
        // No items follow the arguments, so the set exists but is empty.
        f.AddSet(4, true);
        var manager = f.AddManager<LetterManager>();
        f.Ready();
        f.Seconds(0.1f);
        Assert.False(manager.IsRunning);
        Assert.Contains(f.Engine.Log.Recent, l => l.Message.Contains("no item with a display and a match unit"));
    }

    [Fact]
    public void TheWordManagerDealsWholeItemsAndOnlyTheNpcGivenTheCurrentItemItselfIsFriendly()
    {
        using var f = new ChallengeFixture();
        // Two items with the same word: matching is by the item's own list, so the twin stays hostile.
        f.AddSet(4, true, Item("דג"), Item("דג"), Item("עץ"));
        var words = Enumerable.Range(0, 3).Select(i => f.AddNpc<WordInstance, LetterInteractions>($"w{i}")).ToList();
        var manager = f.AddManager<WordLetterManager>(m =>
        {
            m.mode = LetterSequenceMode.CorrectAnswer;
            m.letterNPCList = words.Cast<LetterInstance>().ToList();
        });
        f.Ready();
        var current = manager.ShuffledTrainingSet[manager.GetCurrentItemIndex()];
        // Three distinct match sets, although two of the items hold the same word.
        Assert.Equal(3, words.Select(w => w.CarriedMatchSet).Distinct().Count());
        var friendly = Assert.Single(words, w => w.State == LetterInstance.LetterInstanceStates.Friendly);
        // Compared by reference: the twin's list has the same word but is another object.
        Assert.Same(current.matchSet, friendly.CarriedMatchSet);
    }
    /// <summary>Out of play as an NPC can be when a target is asked: running off after a right touch, or gone and waiting to come back.</summary>
    public enum Away { None, RunningOff, Waiting }

    /// <summary>
    /// The second and fourth rows take all four NPCs out of play, so there the test holds only if
    /// the pick also brings one back.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { Away.RunningOff, Away.None, Away.Waiting, Away.None })]
    [InlineData(false, new[] { Away.RunningOff, Away.Waiting, Away.Waiting, Away.RunningOff })]
    [InlineData(true, new[] { Away.None, Away.RunningOff, Away.Waiting, Away.Waiting })]
    [InlineData(true, new[] { Away.Waiting, Away.RunningOff, Away.RunningOff, Away.Waiting })]
    public void WhateverTheDealOrderTheAnswerGoesToAnNpcInPlay(bool words, Away[] away)
    {
        // Each seed shuffles the deal differently; the answer must never be left on an NPC out of play.
        for (var seed = 1; seed <= 30; seed++)
        {
            using var f = new ChallengeFixture(seed);
            // Five items for four NPCs, so the current item could be left undealt or go to an NPC
            // that is away.
            f.AddSet(20, true, Item("דג"), Item("עץ"), Item("בית"), Item("גן"), Item("יד"));
            var npcs = Enumerable.Range(0, away.Length).Select(i => words
                ? f.AddNpc<WordInstance, LetterInteractions>($"npc{i}", x: 2f * i)
                : (LetterInstance)f.AddNpc<LetterInstance, LetterInteractions>($"npc{i}", x: 2f * i)).ToList();
            // No more than a few frames pass in this test, so the 30-second rest can't end by
            // itself.
            foreach (var npc in npcs) npc.GameObject.AddComponent(new ReviveNPC { autoRespawnDuration = 30f });
            var manager = words
                ? f.AddManager<WordLetterManager>(m => m.letterNPCList = npcs)
                : (LetterManager)f.AddManager<LetterManager>(m => m.letterNPCList = npcs);
            f.Ready();
            // One frame lets the added components start before Kill is called on them.
            f.Engine.StepFrames(1);
            // The NPCs leave play after the first deal, as in a running level, so it is the next
            // pick that must take their absence into account.
            for (var i = 0; i < npcs.Count; i++)
            {
                if (away[i] == Away.RunningOff) npcs[i].State = LetterInstance.LetterInstanceStates.Disabled;
                if (away[i] == Away.Waiting) npcs[i].GetComponent<ReviveNPC>()!.Kill();
            }

            manager.PickNewLetter();

            // Being friendly is not enough: an NPC that is away may keep that state, so both
            // conditions must hold for the same NPC.
            Assert.True(npcs.Any(n => LetterManager.InPlay(n) && n.State == LetterInstance.LetterInstanceStates.Friendly),
                $"seed {seed}: the answer is on no NPC in play ({string.Join(", ", npcs.Select(n => $"{n.Name} {n.State} {(n.GameObject.ActiveInHierarchy ? "in" : "away")}"))})");
        }
    }
}
