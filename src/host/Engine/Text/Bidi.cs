namespace Borvi.Engine.Text;

/// <summary>Base direction of a line for the bidirectional algorithm.</summary>
public enum TextDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    /// <summary>From the first strong character; left to right when there is none.</summary>
    Auto = 2,
}

/// <summary>A line laid out by the bidirectional algorithm.</summary>
/// <param name="ParagraphLevel">0 for a left-to-right line, 1 for a right-to-left one.</param>
/// <param name="Levels">
/// Resolved embedding level of each UTF-16 unit of the logical text; <see cref="Bidi.RemovedLevel"/> for the
/// controls the algorithm removes (embeddings, overrides, soft hyphens and other boundary neutrals).
/// </param>
/// <param name="VisualToLogical">For each visual position (left to right), the logical index shown there; removed controls have none.</param>
/// <param name="Visual">The text in display order, removed controls left out, brackets and other paired marks mirrored in right-to-left runs.</param>
public sealed record BidiLine(int ParagraphLevel, byte[] Levels, int[] VisualToLogical, string Visual);

/// <summary>
/// The Unicode Bidirectional Algorithm over one line, with the character data of Unicode 15 built in (no system
/// library). The drawing backends draw glyphs strictly left to right, so right-to-left text passes through here
/// before it is drawn.
/// </summary>
public static class Bidi
{
    /// <summary>The level of a removed control in <see cref="BidiLine.Levels"/>.</summary>
    public const byte RemovedLevel = BidiAlgorithm.Removed;

    /// <summary>The version of the Unicode character data the layout follows.</summary>
    public const string UnicodeVersion = BidiData.UnicodeVersion;

    private static readonly byte[] s_bmpClasses = BuildBmpClasses();
    private static readonly Dictionary<int, int> s_brackets = BuildBrackets();
    private static readonly Dictionary<int, int> s_mirrors = BuildMirrors();

    /// <summary>The bidirectional class of a code point.</summary>
    public static BidiClass ClassOf(int codePoint)
    {
        if ((uint)codePoint < 0x10000) return (BidiClass)s_bmpClasses[codePoint];
        var starts = BidiData.RunStarts;
        var run = starts.BinarySearch(codePoint);
        if (run < 0) run = ~run - 1;
        return (BidiClass)BidiData.RunClasses[Math.Max(run, 0)];
    }

    /// <summary>Lays out one line (no line breaks inside) for display.</summary>
    public static BidiLine Layout(string line, TextDirection direction = TextDirection.Auto)
    {
        if (line.Length == 0) return new BidiLine(direction == TextDirection.RightToLeft ? 1 : 0, [], [], "");

        // The algorithm works on code points; a surrogate pair is one character.
        var count = 0;
        var codePoints = new int[line.Length];
        var unitOf = new int[line.Length];
        for (var i = 0; i < line.Length; i++)
        {
            var cp = (int)line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                cp = char.ConvertToUtf32(line[i], line[i + 1]);
                unitOf[count] = i++;
            }
            else
            {
                unitOf[count] = i;
            }
            codePoints[count++] = cp;
        }

        var classes = new BidiClass[count];
        var brackets = new int[count];
        var anyBracket = false;
        for (var k = 0; k < count; k++)
        {
            classes[k] = ClassOf(codePoints[k]);
            if (s_brackets.TryGetValue(codePoints[k], out var key))
            {
                brackets[k] = key;
                anyBracket = true;
            }
        }
        var levels = new byte[count];
        var paragraphLevel = BidiAlgorithm.Resolve(classes, anyBracket ? brackets : default, (int)direction, levels);
        var order = BidiAlgorithm.Reorder(classes, levels);

        var unitLevels = new byte[line.Length];
        for (var k = 0; k < count; k++)
        {
            unitLevels[unitOf[k]] = levels[k];
            if (codePoints[k] > 0xFFFF) unitLevels[unitOf[k] + 1] = levels[k];
        }
        var visualToLogical = new List<int>(line.Length);
        var visual = new System.Text.StringBuilder(line.Length);
        foreach (var k in order)
        {
            var cp = codePoints[k];
            if ((levels[k] & 1) == 1 && s_mirrors.TryGetValue(cp, out var mirrored)) cp = mirrored;
            if (cp <= 0xFFFF) visual.Append((char)cp);
            else visual.Append(char.ConvertFromUtf32(cp));
            visualToLogical.Add(unitOf[k]);
            // A pair's two units stay in their order.
            if (codePoints[k] > 0xFFFF) visualToLogical.Add(unitOf[k] + 1);
        }
        return new BidiLine(paragraphLevel, unitLevels, visualToLogical.ToArray(), visual.ToString());
    }

    /// <summary>
    /// Display order of a text: each line reordered on its own, line breaks kept.
    /// This is the right-to-left fixer that localized labels use (base direction right to left).
    /// </summary>
    public static string ToVisual(string text, TextDirection direction = TextDirection.RightToLeft)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!text.Contains('\n')) return Layout(text, direction).Visual;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var cr = lines[i].EndsWith('\r');
            var body = cr ? lines[i][..^1] : lines[i];
            lines[i] = Layout(body, direction).Visual + (cr ? "\r" : "");
        }
        return string.Join('\n', lines);
    }

    /// <summary>True when the text holds a character of a right-to-left script (Hebrew, Arabic and their presentation forms).</summary>
    public static bool ContainsRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
            if (IsRightToLeftLetter(c)) return true;
        return false;
    }

    internal static bool IsRightToLeftLetter(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static byte[] BuildBmpClasses()
    {
        var table = new byte[0x10000];
        var starts = BidiData.RunStarts;
        var classes = BidiData.RunClasses;
        for (var run = 0; run < starts.Length && starts[run] < table.Length; run++)
        {
            var end = run + 1 < starts.Length ? Math.Min(starts[run + 1], table.Length) : table.Length;
            table.AsSpan(starts[run], end - starts[run]).Fill(classes[run]);
        }
        return table;
    }

    /// <summary>
    /// Each bracket's pairing key: positive for an opening bracket, the negative of its opening bracket's key for
    /// a closing one. The angle brackets U+2329/U+232A pair with their canonical equivalents U+3008/U+3009.
    /// </summary>
    private static Dictionary<int, int> BuildBrackets()
    {
        static int Canonical(int cp) => cp switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => cp };
        var keys = new Dictionary<int, int>();
        var data = BidiData.Brackets;
        for (var i = 0; i + 2 < data.Length; i += 3)
            keys[data[i]] = data[i + 2] == 1 ? Canonical(data[i]) : -Canonical(data[i + 1]);
        return keys;
    }

    private static Dictionary<int, int> BuildMirrors()
    {
        var mirrors = new Dictionary<int, int>();
        var data = BidiData.Mirrors;
        for (var i = 0; i + 1 < data.Length; i += 2) mirrors[data[i]] = data[i + 1];
        return mirrors;
    }
}
