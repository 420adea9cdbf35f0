/*
 * Checks the CSV export of learning data: how a single cell is written, how the sections for days,
 * levels, confusions and answers share one header, and where the file is put. Build turns records
 * into text and Export writes given text to a folder, so the two are tested apart.
 */
namespace BorviGame.Tests.State;

public class LearningCsvTests
{
    [Theory]
    [InlineData("ב", "ב")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("=HYPERLINK(1)", "'=HYPERLINK(1)")]
    [InlineData("-1+2", "'-1+2")]
    [InlineData("@x,y", "\"'@x,y\"")]
    [InlineData("", "")]
    public void CellsAreQuotedAndFormulasDefused(string value, string cell) => Assert.Equal(cell, LearningCsv.Cell(value));

    [Fact]
    public void EverySectionHasItsRowsUnderOneHeader()
    {
        var at = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        var answers = new List<AnswerRecord>
        {
            new(at, "level_1", "LetterManager", "ב", "כ", false, 3.5f, 1, 0),
            new(at.AddSeconds(5), "level_1", "LetterManager", "ב", "ב", true, 5f, 1, 0),
        };
        var levels = new Dictionary<string, LevelInfo> { ["level_1"] = new("level_1", 10) { Enabled = true, Completed = true, StarRating = 3 } };

        var lines = LearningCsv.Build(answers, new AnswerSummary(), levels, TimeZoneInfo.Utc).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(string.Join(',', LearningCsv.Columns), lines[0]);
        Assert.Equal(
        [
            "day,2026-03-02,,,,,,8.5,,,,",
            "level,,level_1,,,,yes,,,,,3",
            "confused,,,,ב,כ,,,,,1,",
            "answer,2026-03-02T09:00:00Z,level_1,LetterManager,ב,כ,no,3.5,1,0,,",
            "answer,2026-03-02T09:00:05Z,level_1,LetterManager,ב,ב,yes,5,1,0,,",
        ], lines[1..]);
        // Counting commas works as a column count because no cell in this data contains one.
        Assert.All(lines, l => Assert.Equal(LearningCsv.Columns.Length - 1, l.Count(c => c == ',')));
    }

    [Fact]
    public void AnExportStaysInItsFolderWhateverTheChildIsCalled()
    {
        using var folder = new Borvi.TestSupport.TempFolder();
        var path = LearningCsv.Export(Path.Combine(folder.Path, "out"), "../../etc/x", "a,b\r\n", new DateTime(2026, 3, 2, 9, 0, 0));
        // The name tries to climb out with "../", yet the file's parent must be exactly "out", a
        // folder that Export has to create first.
        Assert.Equal(Path.Combine(folder.Path, "out"), Path.GetDirectoryName(path));
        Assert.Equal("a,b\r\n", File.ReadAllText(path));
    }
}
