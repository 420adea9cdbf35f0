using System.Globalization;

namespace BorviGame;

/// <summary>A unit asked and the unit chosen in its place, and how often.</summary>
public sealed record ConfusedPair(string Asked, string Chosen, int Count);

/// <summary>A level's progress as a parent sees it.</summary>
public sealed record LevelStars(string Level, bool Completed, int Stars);

/// <summary>What a parent is shown, worked out from the answers a child gave (and what was folded away).</summary>
public static class LearningFigures
{
    /// <summary>How many of the latest first tries at a unit must all be right for it to count as mastered.</summary>
    public const int MasteryRun = 3;

    /// <summary>Gaps between answers longer than this count as a break, not play.</summary>
    public const float MaxGapSeconds = 120f;

    /// <summary>
    /// The answers that were first tries: an answer is not one when the answer before it in the same level and kind
    /// of challenge asked the same unit and was wrong.
    /// </summary>
    public static IEnumerable<AnswerRecord> FirstTries(IEnumerable<AnswerRecord> answers)
    {
        var pending = new Dictionary<(string, string), string>();
        foreach (var a in answers)
        {
            var where = (a.Level, a.Kind);
            var retry = pending.TryGetValue(where, out var missed) && missed == a.Asked;
            if (a.Right) pending.Remove(where);
            else pending[where] = a.Asked;
            if (!retry) yield return a;
        }
    }

    /// <summary>
    /// The units whose latest <paramref name="run"/> first tries were all right, in the order they were first asked.
    /// </summary>
    public static IReadOnlyList<string> Mastered(IEnumerable<AnswerRecord> answers, int run = MasteryRun)
    {
        var tries = new Dictionary<string, List<bool>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var a in FirstTries(answers))
        {
            if (a.Asked.Length == 0) continue;
            if (!tries.TryGetValue(a.Asked, out var list))
            {
                tries[a.Asked] = list = new List<bool>();
                order.Add(a.Asked);
            }
            list.Add(a.Right);
        }
        return order.Where(u => tries[u].Count >= run && tries[u].TakeLast(run).All(r => r)).ToList();
    }

    /// <summary>Whether a unit is a word (two letters or more) rather than one letter with its marks.</summary>
    public static bool IsWord(string unit) => unit.Count(char.IsLetter) >= 2;

    /// <summary>The pairs confused most, most often first (ties by the asked unit, then the chosen one).</summary>
    public static IReadOnlyList<ConfusedPair> Confusions(IEnumerable<AnswerRecord> answers, AnswerSummary? folded = null, int top = 10)
    {
        var counts = new Dictionary<(string, string), int>();
        foreach (var (key, count) in folded?.Confused ?? new())
        {
            var parts = key.Split('\t', 2);
            if (parts.Length == 2) counts[(parts[0], parts[1])] = count;
        }
        foreach (var a in answers)
            if (!a.Right && a.Chosen.Length > 0 && a.Chosen != a.Asked)
                counts[(a.Asked, a.Chosen)] = counts.GetValueOrDefault((a.Asked, a.Chosen)) + 1;
        return counts
            .OrderByDescending(p => p.Value)
            .ThenBy(p => p.Key.Item1, StringComparer.Ordinal)
            .ThenBy(p => p.Key.Item2, StringComparer.Ordinal)
            .Take(top)
            .Select(p => new ConfusedPair(p.Key.Item1, p.Key.Item2, p.Value))
            .ToList();
    }

    /// <summary>How often each unit was confused with another (asked and chosen wrongly in its place).</summary>
    public static Dictionary<string, int> ConfusedCounts(IEnumerable<AnswerRecord> answers, AnswerSummary? folded = null)
    {
        var counts = new Dictionary<string, int>(folded?.Wrong ?? new(), StringComparer.Ordinal);
        foreach (var a in answers)
            if (!a.Right) counts[a.Asked] = counts.GetValueOrDefault(a.Asked) + 1;
        return counts;
    }

    /// <summary>
    /// Seconds played per day (yyyy-MM-dd in <paramref name="zone"/>, the computer's own by default), in date order:
    /// the time between answers of the same day, a gap above <see cref="MaxGapSeconds"/> counting as a break, plus
    /// the time to answer the first answer after a break.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, float>> TimePerDay(
        IEnumerable<AnswerRecord> answers, AnswerSummary? folded = null, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var days = new Dictionary<string, float>(folded?.DaySeconds ?? new(), StringComparer.Ordinal);
        DateTime? previous = null;
        foreach (var a in answers.OrderBy(a => a.At))
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(a.At, DateTimeKind.Utc), zone);
            var day = local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var gap = previous is { } p && TimeZoneInfo.ConvertTimeFromUtc(p, zone).Date == local.Date
                ? (float)(a.At - p).TotalSeconds
                : float.MaxValue;
            var seconds = gap <= MaxGapSeconds ? gap : MathF.Min(a.Seconds, MaxGapSeconds);
            days[day] = days.GetValueOrDefault(day) + seconds;
            previous = DateTime.SpecifyKind(a.At, DateTimeKind.Utc);
        }
        return days.OrderBy(d => d.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>Every level the child has opened, with whether it was won and its stars, by name.</summary>
    public static IReadOnlyList<LevelStars> Levels(IReadOnlyDictionary<string, LevelInfo> levels) =>
        levels.Values
            .Where(l => l.Enabled || l.Completed)
            .Select(l => new LevelStars(l.LevelName ?? "", l.Completed, l.StarRating))
            .OrderBy(l => l.Level, StringComparer.Ordinal)
            .ToList();
}
