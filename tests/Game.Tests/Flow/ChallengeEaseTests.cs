/*
 * Feeds right and wrong answers to ChallengeEase and checks the step it reaches, then checks how
 * that step changes the wrong choices, hints and timer of a challenge.
 */
namespace BorviGame.Tests.Flow;

public class ChallengeEaseTests
{
    /// <summary>Answers as a string ('r' right, 'w' wrong) and the step after each.</summary>
    [Theory]
    [InlineData("ww", "00")]
    [InlineData("www", "001")]
    [InlineData("wwwr", "0011")]
    [InlineData("wwwrr", "00110")]
    [InlineData("wwwwwwrr", "00111221")]
    [InlineData("wwwrwww", "0011112")]
    [InlineData("wwwwwwwwwwwwwww", "001112223333333")]
    [InlineData("wwwwwwrrrr", "0011122110")]
    [InlineData("wwwrwrwr", "00111111")]
    [InlineData("rrrr", "0000")]
    public void ThreeWrongInARowEaseAStepAndTwoRightBringItBack(string answers, string steps)
    {
        var ease = new ChallengeEase();
        var seen = string.Concat(answers.Select(a =>
        {
            // In "wwwrwww" the third wrong gives step 1, the right answer breaks the run, and
            // three more wrong are needed for step 2. In "wwwrwrwr" each wrong breaks the run of
            // right answers, so the step stays 1.
            ease.Answer(a == 'r');
            return ease.Step.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }));
        Assert.Equal(steps, seen);
    }

    [Fact]
    public void EachStepMakesTheChallengeEasierWithinBounds()
    {
        var ease = new ChallengeEase();
        Assert.Equal((3, 2, 10f, 12f), (ease.WrongChoices(3), ease.HintAfterWrong(2), ease.HintAfterSeconds(10f), ease.TimerSeconds(12f)));
        for (var i = 0; i < 3; i++) ease.Answer(false);
        Assert.True(ease.Eased);
        Assert.Equal((2, 1, 18f), (ease.WrongChoices(3), ease.HintAfterWrong(2), ease.TimerSeconds(12f)));
        Assert.Equal(10f * 2f / 3f, ease.HintAfterSeconds(10f), 4);
        // Twelve wrong in a row would make four steps, one more than the limit of 3 seen in the
        // long row above.
        for (var i = 0; i < 9; i++) ease.Answer(false);
        Assert.Equal(ChallengeEase.MaxStep, ease.Step);
        // At least one wrong choice and one wrong touch stay; help switched off stays off.
        Assert.Equal((1, 1, 0, 0f), (ease.WrongChoices(3), ease.HintAfterWrong(2), ease.HintAfterWrong(0), ease.HintAfterSeconds(0f)));
        // The minimum of one holds only where there was a wrong choice to begin with.
        Assert.Equal(0, ease.WrongChoices(0));
    }
}
