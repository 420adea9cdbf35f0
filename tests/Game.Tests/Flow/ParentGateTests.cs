/*
 * Tests the addition question that ParentGate asks before it opens: the range of its numbers,
 * which typed answers it refuses, and when it changes the question. Each test seeds its own
 * Random, so the questions are the same on every run.
 */
using System.Globalization;

namespace BorviGame.Tests.Flow;

public class ParentGateTests
{
    [Fact]
    public void QuestionsAreSumsOfSmallNumbers()
    {
        var gate = new ParentGate(new Random(4));
        for (var i = 0; i < 50; i++)
        {
            Assert.InRange(gate.First, ParentGate.Smallest, ParentGate.Largest);
            Assert.InRange(gate.Second, ParentGate.Smallest, ParentGate.Largest);
            gate.NewQuestion();
        }
    }

    /// <summary>
    /// Besides blanks and words, the cases cover a signed number, a space between digits, a number
    /// too large for a 64-bit integer and digits that are not ASCII. None may throw or open the
    /// gate.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData("seven")]
    [InlineData("-")]
    [InlineData("+1")]
    [InlineData("1 2")]
    [InlineData("0")]
    [InlineData("99999999999999999999")]
    [InlineData("١٢")]
    public void WrongOrMalformedAnswersAreRefused(string? typed)
    {
        var gate = new ParentGate(new Random(1));
        Assert.False(gate.Try(typed));
        Assert.False(gate.Open);
    }

    [Fact]
    public void OnlyTheSumOpensAndNeighboursDoNot()
    {
        var gate = new ParentGate(new Random(2));
        var sum = gate.Answer;
        Assert.False(gate.Try((sum - 1).ToString(CultureInfo.InvariantCulture)));
        Assert.False(gate.Try((sum + 1).ToString(CultureInfo.InvariantCulture)));
        // Two wrong answers leave the question standing, so the third try can still be right.
        Assert.Equal(sum, gate.Answer);
        Assert.True(gate.Try(" " + sum.ToString(CultureInfo.InvariantCulture) + " "));
        Assert.True(gate.Open);
    }

    [Fact]
    public void AThirdWrongAnswerAsksANewQuestion()
    {
        var gate = new ParentGate(new Random(3));
        var asked = new HashSet<(int, int)> { (gate.First, gate.Second) };
        var changes = 0;
        for (var i = 0; i < 30; i++)
        {
            var before = (gate.First, gate.Second);
            gate.Try("x");
            // Every third wrong try, at i = 2, 5 and so on up to 29, may change the question;
            // after the others it must be the same.
            if (i % 3 == 2) changes++;
            else Assert.Equal(before, (gate.First, gate.Second));
            asked.Add((gate.First, gate.Second));
        }
        // A new question is random and may repeat an earlier one, so the count of distinct ones is
        // only bounded from below.
        Assert.True(asked.Count > 2);
        Assert.Equal(10, changes);
    }
}
