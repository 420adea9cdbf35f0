/*
 * Checks how the dynamic letter manager deals items to NPCs, picks the target and replaces the
 * item of a returning NPC. Level builds a scene with a player at the origin and NPCs at chosen x
 * positions, and distance decides which of them count as ahead of the player. Tests configure the
 * manager before it starts, then call its picking methods or let time pass, and compare item
 * indices. The draws are random, so tests repeat them, or allow for the logged fallback to item 0.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using BorviGame;
using static BorviGame.LetterInstance;
using static BorviGame.Tests.Challenges.ChallengeFixture;

namespace BorviGame.Tests.Challenges;

public class DynamicLetterManagerTests
{
    /// <summary>
    /// The position here is the item index in the training set, so index 3 stands for "ד".
    /// </summary>
    private static readonly string[] Letters = { "א", "ב", "ג", "ד", "ה", "ו" };

    /// <summary>A player at the origin and dynamic NPCs at the given x positions (5 units ahead is in range).</summary>
    private static (ChallengeFixture f, DynamicLetterManager manager, List<DynamicLetterInstance> npcs) Level(
        float[] npcX, Action<DynamicLetterManager>? configure = null, int seed = 11)
    {
        // The fixture is returned undisposed; each caller owns it and disposes it with a using
        // declaration.
        var f = new ChallengeFixture(seed);
        f.AddSet(4, true, Letters.Select(l => Item(l)).ToArray());
        _ = new GameObject("Player") { Tag = PlatformKit.PlayerTag };
        var npcs = new List<DynamicLetterInstance>();
        foreach (var x in npcX)
        {
            var npc = f.AddNpc<DynamicLetterInstance, DynamicLetterInteractions>($"npc at {x}", x);
            npc.GameObject.AddComponent(new BoxCollider2D { isTrigger = true });
            npcs.Add(npc);
        }
        // The manager is added to an inactive object so that the mode and the caller's settings
        // are in place before it starts. Ready comes last, when the NPCs and the manager exist,
        // and sets off the first deal.
        var holder = Inactive("Dynamic Letter Manager");
        var manager = holder.AddComponent<DynamicLetterManager>();
        manager.mode = LetterSequenceMode.CorrectAnswer;
        configure?.Invoke(manager);
        holder.SetActive(true);
        f.Ready();
        return (f, manager, npcs);
    }

    [Fact]
    public void AllowedLettersAreHandedOutToTheNpcsInSceneOrderRepeatingTheWrittenOrder()
    {
        var (f, _, npcs) = Level(new[] { 20f, 30f, 40f, 50f, 60f }, m => m.allowedLetters = "3,1,2");
        using var _ = f;
        // Three allowed entries for five NPCs wrap around: 3, 1, 2, then 3, 1 again. The indices
        // count from zero.
        Assert.Equal(new[] { 3, 1, 2, 3, 1 }, npcs.Select(n => n.getCurrentLetterIndex()));
        Assert.Equal(new[] { "ד", "ב", "ג", "ד", "ב" }, npcs.Select(n => n.getTrainingSetUnit()!.text));
    }

    [Fact]
    public void ForcedPositivePicksTheItemOfTheNpcAheadAndIgnoresNpcsOutOfRangeOrDisabled()
    {
        var (f, manager, npcs) = Level(new[] { 3f, 30f }, m => m.forcePositive = true);
        using var _ = f;
        // The NPC at x 3 is the only one in range, so a forced positive pick can take nothing but
        // its item.
        Assert.Equal(npcs[0].getCurrentLetterIndex(), manager.GetCurrentLetterIndex());
        Assert.Equal(LetterInstanceStates.Friendly, npcs[0].State);

        // With the near NPC disabled no candidate is left, and the pick falls back to index 0 and
        // logs the warning.
        npcs[0].State = LetterInstanceStates.Disabled;
        manager.PickNewLetter();
        Assert.Equal(0, manager.GetCurrentLetterIndex());
        Assert.Contains(f.Engine.Log.Recent, l => l.Message == DynamicLetterManager.SuspiciousIndexWarning);
    }

    [Fact]
    public void WithNoNpcAheadTheGlobalPickIsNegativeAndAvoidsTheStartingIndexWhileTheLocalPickChangesNothing()
    {
        var (f, manager, _) = Level(new[] { 30f });
        using var _ = f;
        // The only NPC is out of range at x 30. The global scan still picks a target, and not the
        // starting index 0.
        Assert.NotEqual(0, manager.GetCurrentLetterIndex());

        var (g, local, _) = Level(new[] { 30f }, m => m.npcScanMode = LetterManagerScanModes.Local);
        // The using declaration above makes _ a real local, so the second fixture needs another
        // name.
        using var __ = g;
        Assert.Null(local.GetCurrentTrainingItem());
        Assert.Empty(g.ItemChangeTimes());
    }

    [Fact]
    public void AboutOneTargetInFourIsCarriedByAnNpcAheadWithTheDefaultRatio()
    {
        var (f, manager, npcs) = Level(new[] { 1f, 2f, 3f, 20f, 30f, 40f }, m => m.allowedLetters = "0,1,2,3,4,5");
        using var _ = f;
        var ahead = npcs.Take(3).Select(n => n.getCurrentLetterIndex()).ToHashSet();
        // Let p be the share of positive picks. With the chances 0.2 and 0.3, p = 0.2p + 0.3(1 -
        // p), so p = 0.3 / 1.1, about 0.273. Over 3000 picks the standard error is below 0.01, so
        // the range checked below leaves room for chance.
        const int picks = 3000;
        var positive = 0;
        for (var i = 0; i < picks; i++)
        {
            manager.PickNewLetter();
            if (ahead.Contains(manager.GetCurrentLetterIndex())) positive++;
        }
        // 0.2 after a positive pick, 0.3 after a negative one: about 0.27 over a long run.
        Assert.InRange(positive / (double)picks, 0.23, 0.31);
    }

    [Fact]
    public void AReturningNpcGetsAnItemThatNeitherItNorAnyNpcAheadCarries()
    {
        // Five items are allowed and at most three are taken, by the caller and the two NPCs
        // ahead, so at least two are free in each round.
        var (f, manager, npcs) = Level(new[] { 2f, 4f, 40f }, m => m.allowedLetters = "1,2,3,4,5");
        using var _ = f;
        var caller = npcs[2];
        for (var i = 0; i < 40; i++)
        {
            var before = caller.getCurrentLetterIndex();
            var taken = new[] { before, npcs[0].getCurrentLetterIndex(), npcs[1].getCurrentLetterIndex() };
            // The log keeps warnings from earlier rounds, so only a rise in the count shows that
            // this request fell back.
            var warnings = f.Engine.Log.Recent.Count(l => l.Message == DynamicLetterManager.SuspiciousIndexWarning);
            caller.requestNewSet();
            // The shuffled draw makes a bounded number of attempts; when they all miss, item 0 is used and logged.
            if (f.Engine.Log.Recent.Count(l => l.Message == DynamicLetterManager.SuspiciousIndexWarning) > warnings)
                Assert.Equal(0, caller.getCurrentLetterIndex());
            else
                Assert.DoesNotContain(caller.getCurrentLetterIndex(), taken);
            Assert.Equal(Letters[caller.getCurrentLetterIndex()], caller.getTrainingSetUnit()!.text);
            // Handing the caller's old item to the first NPC ahead changes what is taken, so the
            // rounds don't repeat one case.
            npcs[0].setLetter(before);
        }
    }

    [Fact]
    public void AnNpcBroughtBackAfterItsRestAsksForAnItemTheNpcsAheadDoNotCarry()
    {
        var (f, _, npcs) = Level(new[] { 2f, 4f, 40f }, m => m.allowedLetters = "1,2,3,4,5");
        using var _ = f;
        var caller = npcs[2];
        // The long rest keeps the timer out of the test; ReviveNow brings the NPC back.
        var revive = new ReviveNPC { autoRespawnDuration = 30f };
        caller.GameObject.AddComponent(revive);
        f.Engine.StepFrames(1);
        for (var i = 0; i < 20; i++)
        {
            // The caller starts each round with the same item as the first NPC ahead, so coming
            // back without a new draw would fail the check below.
            caller.setLetter(npcs[0].getCurrentLetterIndex());
            var warnings = f.Engine.Log.Recent.Count(l => l.Message == DynamicLetterManager.SuspiciousIndexWarning);
            revive.Kill();
            Assert.True(revive.ReviveNow());
            if (f.Engine.Log.Recent.Count(l => l.Message == DynamicLetterManager.SuspiciousIndexWarning) > warnings) continue;
            Assert.DoesNotContain(caller.getCurrentLetterIndex(), new[] { npcs[0].getCurrentLetterIndex(), npcs[1].getCurrentLetterIndex() });
        }
    }

    /// <summary>
    /// The last two numbers are the inclusive bounds of the unit index. For five units MiddleItem
    /// may give 1 to 3, leaving out both ends; for three units only 1 is left.
    /// </summary>
    [Theory]
    [InlineData(SequenceMatchingTypes.FirstItem, 5, 0, 0)]
    [InlineData(SequenceMatchingTypes.LastItem, 5, 4, 4)]
    [InlineData(SequenceMatchingTypes.MiddleItem, 3, 1, 1)]
    [InlineData(SequenceMatchingTypes.MiddleItem, 5, 1, 3)]
    [InlineData(SequenceMatchingTypes.AnyItem, 5, 0, 4)]
    [InlineData(SequenceMatchingTypes.MissingItem, 5, 0, 0)]
    public void TheUnitGivenForAnItemFollowsTheMatchType(SequenceMatchingTypes type, int count, int min, int max)
    {
        using var f = new ChallengeFixture();
        // Some match types draw at random, so one call could pass by luck.
        for (var i = 0; i < 50; i++) Assert.InRange(DynamicLetterManager.UnitIndexFor(type, count), min, max);
    }

    [Fact]
    public void PickingFromASingleExcludedEntryAnswersMinusOneAndABadAllowedListNamesThePart()
    {
        var (f, manager, _) = Level(new[] { 30f });
        using var _ = f;
        // The second list holds the excluded entries. With 4 excluded, {4} has nothing to give and
        // answers -1, while {4, 7} can give only 7.
        Assert.Equal(-1, manager.PickRandomItem(new List<int> { 4 }, new List<int> { 4 }));
        Assert.Equal(7, manager.PickRandomItem(new List<int> { 4, 7 }, new List<int> { 4 }));
        var error = Assert.Throws<FormatException>(() => DynamicLetterManager.ParseAllowedLetters("1,x", 6));
        Assert.Contains("\"x\"", error.Message);
    }

    [Fact]
    public void APickNewItemTriggerEndsTheTimerWaitSoTheTargetChangesAfterTheBlink()
    {
        var (f, manager, _) = Level(new[] { 30f }, m => m.mode = LetterSequenceMode.Timer);
        using var _ = f;
        var trigger = (LetterLogicTrig)new GameObject("Trigger").AddComponent(new LetterLogicTrig { triggerType = LetterLogicTrigType.pickNewItem });
        f.Seconds(0.5f);
        Assert.Single(f.ItemChangeTimes());
        trigger.StartSequence();
        // The trigger ends the wait but the one-second blink still runs: after 0.9 s the target is
        // unchanged, after 1.2 s the second change has been made.
        f.Seconds(0.9f);
        Assert.Single(f.ItemChangeTimes());
        f.Seconds(0.3f);
        Assert.Equal(2, f.ItemChangeTimes().Count());
        Assert.True(manager.IsRunning);
    }

    [Fact]
    public void TwoWrongTouchesInTheLevelSayThePromptAgainAndMarkTheNpcAheadThatCarriesTheTarget()
    {
        // Forced positive makes the NPC at x 3 carry the target, so it is the one to be hinted.
        var (f, _, npcs) = Level(new[] { 3f, 30f }, m => m.forcePositive = true);
        using var _ = f;
        var prompt = f.SpeakPrompts();
        f.Answer(MatchItemEventTypes.OnInCorrectItem);
        Assert.False(npcs[0].IsHinted);
        f.Answer(MatchItemEventTypes.OnInCorrectItem);

        Assert.True(npcs[0].IsHinted);
        Assert.False(npcs[1].IsHinted);
        // One playing over both wrong touches: the prompt is repeated at the second, together with
        // the hint.
        Assert.Equal(1, f.TimesPlayed(prompt));
    }
}
