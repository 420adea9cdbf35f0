/*
 * Covers AnswerLog, which records answers per game manager, saves them through the engine and
 * tracks an ease step for a struggling child. A question is announced with Asked, hints are
 * counted by HintShown, and Answered turns both into a stored record. When the log outgrows its
 * capacity, the oldest records are folded into a summary that the learning figures still count.
 */
namespace BorviGame.Tests.State;

public class AnswerLogTests
{
    private static TrainingSetUnit Unit(string text) => new() { text = text };

    [Fact]
    public void AnswersAreKeptInTheProfileWithTimeHintsAndEase()
    {
        using var f = new StateFixture();
        var log = AnswerLog.For(f.Engine);
        // The clock stands still, so the positive Seconds checked below must come from the frames
        // run between question and answer.
        log.Clock = () => new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        log.Asked("LetterManager", Unit("ב"));
        f.Frames(30);
        log.HintShown("LetterManager");
        // Three misses in a row raise the step: the first record is stored with ease 0, the third
        // with ease 1. SequenceManager has its own step and is not eased.
        for (var i = 0; i < 3; i++) log.Answered("LetterManager", Unit("ב"), Unit("כ"), right: false);
        Assert.True(log.Answered("SequenceManager", Unit("א"), Unit("א"), right: true) is false);

        var stored = f.Engine.Saves.Load<AnswerLog.Stored>(AnswerLog.FileName)!;
        Assert.Equal(4, stored.Answers.Count);
        var first = stored.Answers[0];
        Assert.Equal(("ב", "כ", false, 1, 0), (first.Asked, first.Chosen, first.Right, first.Hints, first.Ease));
        Assert.True(first.Seconds > 0f);
        Assert.Equal(1, stored.Answers[2].Ease);
        Assert.True(log.EaseOf("LetterManager").Eased);
        Assert.False(log.EaseOf("SequenceManager").Eased);
        Assert.Contains(f.Log, l => l.Message.Contains("eased from step 0 to step 1", StringComparison.Ordinal));
    }

    [Fact]
    public void UnitsAreNamedByTextElseByPictureAndWordsByTheirParts()
    {
        Assert.Equal("ב", AnswerLog.NameOf(new TrainingSetUnit { text = "ב", imagePath = "media/he_letter_bet.png" }));
        // Without a text, the picture's file name serves, stripped of folder and extension.
        Assert.Equal("obj_sun", AnswerLog.NameOf(new TrainingSetUnit { imagePath = "media/obj_sun.png" }));
        Assert.Equal("", AnswerLog.NameOf((TrainingSetUnit?)null));
        Assert.Equal("שמש", AnswerLog.NameOf([Unit("ש"), Unit("מ"), Unit("ש")]));
    }

    [Fact]
    public void AFullLogFoldsItsOldestTenthIntoTheSummary()
    {
        using var f = new StateFixture();
        var log = AnswerLog.For(f.Engine);
        log.Capacity = 20;
        var at = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        // The 21st record exceeds the capacity of 20, so a tenth, 2 records, is folded and 19
        // stay. Those two are one miss (i = 0) and one right answer (i = 1), and the oldest one
        // left is i = 2.
        for (var i = 0; i < 21; i++)
            log.Add(new AnswerRecord(at.AddSeconds(i), "level_1", "LetterManager", "ב", i % 2 == 0 ? "כ" : "ב", i % 2 == 1, 2f, 0));

        Assert.Equal(19, log.Answers.Count);
        Assert.Equal(at.AddSeconds(2), log.Answers[0].At);
        var summary = f.Engine.Saves.Load<AnswerLog.Stored>(AnswerLog.FileName)!.Summary;
        Assert.Equal((2, 1, 1, 1), (summary.Folded, summary.Wrong["ב"], summary.Right["ב"], summary.Confused[AnswerSummary.PairKey("ב", "כ")]));
        // The confusions still count the folded answer.
        Assert.Equal(11, LearningFigures.Confusions(log.Answers, log.Summary)[0].Count);
    }
}
