namespace BorviGame.Tests.Loading;

public class PracticeOrderTests
{
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private static AnswerRecord Answer(string asked, string chosen, double daysAgo) =>
        new(Now.AddDays(-daysAgo), "practice", "LetterManager", asked, chosen, asked == chosen, 3f, 0);

    [Fact]
    public void ConfusedAndLongUnrightUnitsComeFirstNewOnesEarlyAndTiesKeepTheirOrder()
    {
        var answers = new List<AnswerRecord>
        {
            Answer("א", "א", 0.1),   // right just now
            Answer("ב", "כ", 2), Answer("ב", "כ", 1.5), Answer("ב", "ב", 1),   // right a day ago, confused twice: 3
            Answer("ג", "ג", 5),     // right five days ago: 5
            Answer("ד", "ה", 0.5),   // never right: 30 + 1
            Answer("ו", "ו", 0.5),   // right half a day ago, like ז
            Answer("ז", "ז", 0.5),
        };
        var units = new[] { "א", "ו", "ז", "ב", "new", "ג", "ד" };

        var order = PracticeOrder.Order(units, u => u, answers, null, Now);

        Assert.Equal(["ד", "ג", "ב", "new", "ו", "ז", "א"], order);
    }

    [Fact]
    public void WhatWasFoldedAwayStillCounts()
    {
        var folded = new AnswerSummary { Wrong = { ["ש"] = 40 }, Right = { ["ס"] = 1 } };
        var order = PracticeOrder.Order(new[] { "ס", "new", "ש" }, u => u, [], folded, Now);
        // ש was confused often and ס was asked but has no right answer on record since.
        Assert.Equal(["ש", "ס", "new"], order);
    }
}
