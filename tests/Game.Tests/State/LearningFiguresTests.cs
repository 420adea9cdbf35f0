namespace BorviGame.Tests.State;

public class LearningFiguresTests
{
    private static readonly DateTime Day1 = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>A recorded session: each answer (asked, chosen) ten seconds after the one before.</summary>
    private static List<AnswerRecord> Recorded(DateTime start, params (string asked, string chosen)[] answers) =>
        answers.Select((a, i) => new AnswerRecord(start.AddSeconds(10 * i), "level_1", "LetterManager",
            a.asked, a.chosen, a.asked == a.chosen, 4f, 0)).ToList();

    // ב is missed once then got right three times on the first try; כ is missed on its latest first try;
    // ש is right three times, but one of them only after a miss: its first tries are right, wrong, right.
    private static readonly List<AnswerRecord> Session = Recorded(Day1,
        ("ב", "כ"), ("ב", "ב"), ("ב", "ב"), ("ב", "ב"), ("ב", "ב"),
        ("כ", "כ"), ("כ", "כ"), ("כ", "ב"), ("כ", "כ"),
        ("ש", "ש"), ("ש", "ס"), ("ש", "ש"), ("ש", "ש"),
        ("שמש", "שמש"), ("שמש", "שמש"), ("שמש", "שמש"));

    [Fact]
    public void ARetryAfterAMissIsNotAFirstTry()
    {
        var first = LearningFigures.FirstTries(Session).ToList();
        Assert.Equal(Session.Count - 3, first.Count);
        Assert.DoesNotContain(Session[1], first);
        Assert.DoesNotContain(Session[8], first);
        Assert.DoesNotContain(Session[11], first);
    }

    [Fact]
    public void MasteredUnitsAreRightOnTheirLatestFirstTries()
    {
        Assert.Equal(["ב", "שמש"], LearningFigures.Mastered(Session));
        Assert.Equal(["ב", "ש", "שמש"], LearningFigures.Mastered(Session, run: 1));
        Assert.Empty(LearningFigures.Mastered(Session, run: 5));
    }

    [Theory]
    [InlineData("ב", false)]
    [InlineData("בּ", false)]
    [InlineData("שמש", true)]
    [InlineData("cat", true)]
    public void UnitsOfTwoLettersOrMoreAreWords(string unit, bool word) => Assert.Equal(word, LearningFigures.IsWord(unit));

    [Fact]
    public void ConfusionsAreCountedPerPairMostFirstWithWhatWasFoldedAway()
    {
        var folded = new AnswerSummary { Confused = { [AnswerSummary.PairKey("ש", "ס")] = 2 } };
        Assert.Equal(
            [new ConfusedPair("ש", "ס", 3), new ConfusedPair("ב", "כ", 1), new ConfusedPair("כ", "ב", 1)],
            LearningFigures.Confusions(Session, folded));
        Assert.Single(LearningFigures.Confusions(Session, folded, top: 1));
    }

    [Fact]
    public void TimePerDayCountsGapsUpToABreakAndKeepsDaysApart()
    {
        var later = Recorded(Day1.AddHours(2), ("ב", "ב"), ("כ", "כ"));
        var nextDay = Recorded(Day1.AddDays(1), ("ב", "ב"));
        var answers = Session.Concat(later).Concat(nextDay).ToList();
        var folded = new AnswerSummary { DaySeconds = { ["2026-03-01"] = 30f } };

        var days = LearningFigures.TimePerDay(answers, folded, TimeZoneInfo.Utc);

        // 16 answers 10 s apart (150 s) plus the first one's 4 s; after the break 4 + 10 s; the next day 4 s.
        Assert.Equal(["2026-03-01", "2026-03-02", "2026-03-03"], days.Select(d => d.Key));
        Assert.Equal([30f, 168f, 4f], days.Select(d => d.Value));
    }

    [Fact]
    public void LevelsListOnlyOpenedOnesWithTheirStars()
    {
        var levels = new Dictionary<string, LevelInfo>
        {
            ["level_2"] = new("level_2", 0) { Enabled = true },
            ["level_1"] = new("level_1", 50) { Enabled = true, Completed = true, StarRating = 2 },
            ["level_3"] = new("level_3", 0),
        };
        Assert.Equal([new LevelStars("level_1", true, 2), new LevelStars("level_2", false, 0)], LearningFigures.Levels(levels));
    }
}
