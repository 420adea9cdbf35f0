/*
 * Checks how a challenge's texts and hidden slot are worked out: the sentence line of
 * SetItemTextHelper, the character hiding of the box, and the index returned by
 * DisplaySetUIHelper.MatchIndex. Each test creates its own ChallengeFixture in a using
 * declaration, so no state carries over from one test to the next.
 */
using BorviGame;
using static BorviGame.Tests.Challenges.ChallengeFixture;

namespace BorviGame.Tests.Challenges;

public class PresentationHelperTests
{
    [Fact]
    public void TheSentenceLineMarksTheMissingElementInRedAndTheFullLineJoinsEveryElement()
    {
        using var f = new ChallengeFixture();
        var helper = new SetItemTextHelper();
        helper.InitFromMatchSet(new[] { Unit("the"), Unit("cat"), Unit("sat") });
        helper.SetMissingItem(1);
        Assert.Equal("the<color=red>_</color>sat", helper.GetString());
        Assert.Equal("thecatsat", helper.GetFullString());
        // Index 9 lies past the three units, so no unit is replaced by the mark.
        helper.SetMissingItem(9);
        Assert.DoesNotContain("_", helper.GetString());
    }

    [Fact]
    public void HidingACharacterOfTheBoxTextKeepsTheFullTextForRevealing()
    {
        using var f = new ChallengeFixture();
        f.AddInterface();
        var box = f.Box!;
        box.Text = "abc";
        box.HideChar(2);
        Assert.Equal("ab_", box.Text);
        // "abc" has indices 0 to 2, so 5 must change nothing and the earlier gap stays.
        box.HideChar(5);
        Assert.Equal("ab_", box.Text);
        box.RevealText();
        Assert.Equal("abc", box.Text);
    }

    [Theory]
    [InlineData(SequenceMatchingTypes.MiddleItem, 3, 1, 1)]
    [InlineData(SequenceMatchingTypes.MiddleItem, 5, 1, 3)]
    [InlineData(SequenceMatchingTypes.LastItem, 4, 3, 3)]
    [InlineData(SequenceMatchingTypes.FullSet, 4, 0, 0)]
    public void TheHiddenSlotFollowsTheMatchType(SequenceMatchingTypes type, int slots, int min, int max)
    {
        using var f = new ChallengeFixture();
        // Five slots with MiddleItem allow 1 to 3, so a range is checked, and thirty calls give a
        // stray index more chances to show.
        for (var i = 0; i < 30; i++) Assert.InRange(DisplaySetUIHelper.MatchIndex(type, slots, 0, null), min, max);
    }

    [Fact]
    public void AMissingItemWithoutAnOmittedUnitKeepsThePreviousIndex()
    {
        var item = new TrainingItem { matchSet = { Unit("a"), Unit("b"), new TrainingSetUnit { text = "c", omitFromSet = true } } };
        Assert.Equal(2, DisplaySetUIHelper.MatchIndex(SequenceMatchingTypes.MissingItem, 3, 0, item));
        // With no unit flagged, the third argument (2) comes back; the call above passed 0 and got
        // 2 from the flagged unit.
        item.matchSet[2].omitFromSet = false;
        Assert.Equal(2, DisplaySetUIHelper.MatchIndex(SequenceMatchingTypes.MissingItem, 3, 2, item));
    }
}
