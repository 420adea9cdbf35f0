namespace BorviGame;

/// <summary>
/// The order a practice level asks its units in: a simple spaced repetition over the child's answers. A unit
/// comes sooner the longer it has been since the child last got it right and the more often it was confused.
/// </summary>
public static class PracticeOrder
{
    /// <summary>Days counted for a unit asked but never got right: ahead of anything merely not seen lately.</summary>
    public const double NeverRightDays = 30;
    /// <summary>Days counted for a unit never asked, so new units are mixed in early rather than last.</summary>
    public const double NeverAskedDays = 1;
    /// <summary>Each time a unit was confused brings it as much sooner as a day without a right answer.</summary>
    public const double DaysPerConfusion = 1;

    /// <summary>The priority of a unit: the higher, the sooner it is asked.</summary>
    public static double Priority(string unit, IReadOnlyDictionary<string, DateTime> lastRight,
        IReadOnlyDictionary<string, int> confused, ISet<string> asked, DateTime now)
    {
        var days = lastRight.TryGetValue(unit, out var at) ? Math.Max(0, (now - at).TotalDays)
            : asked.Contains(unit) ? NeverRightDays : NeverAskedDays;
        return days + DaysPerConfusion * confused.GetValueOrDefault(unit);
    }

    /// <summary>
    /// <paramref name="items"/> in practice order by the unit <paramref name="unitOf"/> names; items of equal
    /// priority keep their order (so a shuffle before keeps the ties mixed).
    /// </summary>
    public static List<T> Order<T>(IEnumerable<T> items, Func<T, string> unitOf, IEnumerable<AnswerRecord> answers,
        AnswerSummary? folded, DateTime now)
    {
        var list = answers as IReadOnlyList<AnswerRecord> ?? answers.ToList();
        var lastRight = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        var asked = new HashSet<string>(folded?.Right.Keys ?? Enumerable.Empty<string>(), StringComparer.Ordinal);
        asked.UnionWith(folded?.Wrong.Keys ?? Enumerable.Empty<string>());
        foreach (var a in list)
        {
            asked.Add(a.Asked);
            if (a.Right && (!lastRight.TryGetValue(a.Asked, out var t) || a.At > t)) lastRight[a.Asked] = a.At;
        }
        var confused = LearningFigures.ConfusedCounts(list, folded);
        return items.OrderByDescending(i => Priority(unitOf(i), lastRight, confused, asked, now)).ToList();
    }
}
