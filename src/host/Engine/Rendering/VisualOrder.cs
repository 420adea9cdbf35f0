using System.Globalization;
using System.Text;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Puts a line of mixed Hebrew and Latin text into the left-to-right order in which a backend draws glyphs.
/// A reduced form of bidirectional ordering: one embedding level, digits and Latin kept left to right,
/// neutrals taking the direction of their neighbours, brackets mirrored inside right-to-left runs,
/// combining marks kept after their letter.
/// </summary>
public static class VisualOrder
{
    private enum Dir : byte { L, R, N }

    public static bool IsRightToLeft(char c) =>
        (c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF');

    public static bool ContainsRightToLeft(string text)
    {
        foreach (var c in text)
            if (IsRightToLeft(c)) return true;
        return false;
    }

    /// <summary>Answers the text unchanged when it has no right-to-left letters.</summary>
    public static string ToVisual(string logical)
    {
        if (string.IsNullOrEmpty(logical) || !ContainsRightToLeft(logical)) return logical;
        var lines = logical.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = LineToVisual(lines[i]);
        return string.Join('\n', lines);
    }

    private static Dir Classify(char c)
    {
        if (IsRightToLeft(c)) return CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark ? Dir.N : Dir.R;
        return char.IsLetterOrDigit(c) ? Dir.L : Dir.N;
    }

    private static string LineToVisual(string line)
    {
        if (!ContainsRightToLeft(line)) return line;
        var n = line.Length;
        var dirs = new Dir[n];
        var paragraph = Dir.N;
        for (var i = 0; i < n; i++)
        {
            dirs[i] = Classify(line[i]);
            if (paragraph == Dir.N && dirs[i] != Dir.N) paragraph = dirs[i];
        }
        // Combining marks belong to the letter before them.
        for (var i = 1; i < n; i++)
            if (CharUnicodeInfo.GetUnicodeCategory(line[i]) == UnicodeCategory.NonSpacingMark && dirs[i - 1] != Dir.N) dirs[i] = dirs[i - 1];
        // Neutrals between two letters of one direction take it; others take the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (dirs[i] != Dir.N) continue;
            var j = i;
            while (j < n && dirs[j] == Dir.N) j++;
            var before = i > 0 ? dirs[i - 1] : paragraph;
            var after = j < n ? dirs[j] : paragraph;
            var resolved = before == after ? before : paragraph;
            for (var k = i; k < j; k++) dirs[k] = resolved;
            i = j - 1;
        }

        var runs = new List<(int start, int length, Dir dir)>();
        for (var i = 0; i < n;)
        {
            var j = i;
            while (j < n && dirs[j] == dirs[i]) j++;
            runs.Add((i, j - i, dirs[i]));
            i = j;
        }
        if (paragraph == Dir.R) runs.Reverse();

        var sb = new StringBuilder(n);
        foreach (var (start, length, dir) in runs)
        {
            var segment = line.AsSpan(start, length);
            if (dir == Dir.R) AppendReversed(sb, segment);
            else sb.Append(segment);
        }
        return sb.ToString();
    }

    /// <summary>Reverses letter by letter, keeping each letter's marks after it, and mirrors brackets.</summary>
    private static void AppendReversed(StringBuilder sb, ReadOnlySpan<char> segment)
    {
        var end = segment.Length;
        while (end > 0)
        {
            var start = end - 1;
            while (start > 0 && CharUnicodeInfo.GetUnicodeCategory(segment[start]) == UnicodeCategory.NonSpacingMark) start--;
            if (start > 0 && char.IsLowSurrogate(segment[start]) && char.IsHighSurrogate(segment[start - 1])) start--;
            for (var k = start; k < end; k++) sb.Append(k == start ? Mirror(segment[k]) : segment[k]);
            end = start;
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
