using Borvi.Engine.Core;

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
/// <param name="Levels">Resolved embedding level of each UTF-16 unit of the logical text.</param>
/// <param name="VisualToLogical">For each visual position (left to right), the logical index shown there.</param>
/// <param name="Visual">The text in display order, with brackets and other paired marks mirrored in right-to-left runs.</param>
public sealed record BidiLine(int ParagraphLevel, byte[] Levels, int[] VisualToLogical, string Visual);

/// <summary>
/// The Unicode Bidirectional Algorithm over one line, through the system's ICU library (which .NET on Linux
/// loads anyway). The drawing backends draw glyphs strictly left to right, so right-to-left text passes
/// through here before it is drawn.
/// </summary>
public static class Bidi
{
    private static readonly Lazy<bool> s_icu = new(LoadIcu);
    private static bool s_warned;

    /// <summary>Whether the ICU library loaded; without it <see cref="Layout"/> uses a simple run reversal.</summary>
    public static bool IsIcuAvailable => s_icu.Value;

    private static bool LoadIcu()
    {
        try
        {
            Icu.Wrapper.Init();
            using var probe = new Icu.BiDi();
            probe.SetPara("\u05D0a", 1, null);
            return probe.GetVisualMap().Length == 2;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
                                       or BadImageFormatException or InvalidOperationException or FileLoadException)
        {
            return false;
        }
    }

    /// <summary>Lays out one line (no line breaks inside) for display.</summary>
    public static BidiLine Layout(string line, TextDirection direction = TextDirection.Auto)
    {
        if (line.Length == 0) return new BidiLine(direction == TextDirection.RightToLeft ? 1 : 0, [], [], "");
        if (!IsIcuAvailable)
        {
            if (!s_warned)
            {
                s_warned = true;
                GameEngine.CurrentOrNull?.Log.Warning("ICU could not be loaded; right-to-left text uses a simple reversal.");
            }
            return FallbackLayout(line, direction);
        }

        using var bidi = new Icu.BiDi();
        var paraLevel = direction switch
        {
            TextDirection.LeftToRight => (byte)0,
            TextDirection.RightToLeft => (byte)1,
            _ => Icu.BiDi.DEFAULT_LTR,
        };
        bidi.SetPara(line, paraLevel, null);
        var levels = bidi.GetLevels();
        var map = bidi.GetVisualMap();
        var visual = bidi.GetReordered(Icu.BiDi.CallReorderingOptions.DO_MIRRORING);
        return new BidiLine(bidi.GetParaLevel(), levels.ToArray(), map, visual);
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

    /// <summary>
    /// Used only when ICU is missing: right-to-left letters and the neutrals between them are reversed,
    /// runs of Latin letters and digits keep their order.
    /// </summary>
    internal static BidiLine FallbackLayout(string line, TextDirection direction)
    {
        var rtl = direction == TextDirection.RightToLeft || (direction == TextDirection.Auto && FirstStrongIsRtl(line));
        var levels = new byte[line.Length];
        for (var i = 0; i < line.Length; i++)
            levels[i] = (byte)(rtl ? (IsRightToLeftLetter(line[i]) || !char.IsLetterOrDigit(line[i]) ? 1 : 2) : (IsRightToLeftLetter(line[i]) ? 1 : 0));
        var order = Enumerable.Range(0, line.Length).ToArray();
        // Reverse every run at level >= k, from the highest level down (rule L2).
        for (int level = levels.Max(); level >= 1; level--)
        {
            var i = 0;
            while (i < order.Length)
            {
                if (levels[order[i]] < level) { i++; continue; }
                var j = i;
                while (j < order.Length && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        var chars = order.Select(k => levels[k] % 2 == 1 ? Mirror(line[k]) : line[k]).ToArray();
        return new BidiLine(rtl ? 1 : 0, levels, order, new string(chars));
    }

    private static bool FirstStrongIsRtl(string s)
    {
        foreach (var c in s)
        {
            if (IsRightToLeftLetter(c)) return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
