using System.Globalization;
using System.Text;

namespace BorviGame;

/// <summary>
/// What the parent's corner shows, as one CSV file a spreadsheet opens: a row per day played, per level, per
/// mastered unit, per confused pair and per answer kept, each row naming its section first.
/// </summary>
public static class LearningCsv
{
    public static readonly string[] Columns =
        ["section", "date", "level", "kind", "asked", "chosen", "right", "seconds", "hints", "ease", "count", "stars"];

    public static string Build(IReadOnlyList<AnswerRecord> answers, AnswerSummary summary, IReadOnlyDictionary<string, LevelInfo> levels,
        TimeZoneInfo? zone = null)
    {
        var csv = new StringBuilder();
        Row(csv, Columns);
        foreach (var (day, seconds) in LearningFigures.TimePerDay(answers, summary, zone))
            Row(csv, ["day", day, "", "", "", "", "", Number(seconds), "", "", "", ""]);
        foreach (var level in LearningFigures.Levels(levels))
            Row(csv, ["level", "", level.Level, "", "", "", level.Completed ? "yes" : "no", "", "", "", "", Number(level.Stars)]);
        foreach (var unit in LearningFigures.Mastered(answers))
            Row(csv, [LearningFigures.IsWord(unit) ? "mastered word" : "mastered letter", "", "", "", unit, "", "", "", "", "", "", ""]);
        foreach (var pair in LearningFigures.Confusions(answers, summary, top: int.MaxValue))
            Row(csv, ["confused", "", "", "", pair.Asked, pair.Chosen, "", "", "", "", Number(pair.Count), ""]);
        foreach (var a in answers)
            Row(csv, ["answer", a.At.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture), a.Level, a.Kind, a.Asked, a.Chosen,
                a.Right ? "yes" : "no", Number(a.Seconds), Number(a.Hints), Number(a.Ease), "", ""]);
        return csv.ToString();
    }

    /// <summary>
    /// Writes the file into <paramref name="folder"/> (made when missing) as "borvi-CHILD-DATE.csv" and answers its
    /// path; the child's name is reduced to letters, digits and '-' so it cannot reach out of the folder.
    /// </summary>
    public static string Export(string folder, string child, string csv, DateTime now)
    {
        var safe = new string(child.Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : '_').ToArray());
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"borvi-{safe}-{now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture)}.csv");
        // With a byte-order mark a spreadsheet reads the Hebrew and Russian letters right.
        File.WriteAllText(path, csv, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        return path;
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Row(StringBuilder csv, IEnumerable<string> cells)
    {
        csv.AppendJoin(',', cells.Select(Cell));
        csv.Append("\r\n");
    }

    /// <summary>
    /// A cell quoted when it needs it; one starting like a formula gets a leading apostrophe, so a spreadsheet shows
    /// it rather than running it.
    /// </summary>
    public static string Cell(string value)
    {
        if (value.Length > 0 && "=+-@\t\r".Contains(value[0])) value = "'" + value;
        return value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }
}
