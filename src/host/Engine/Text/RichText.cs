using Borvi.Engine.Core;

namespace Borvi.Engine.Text;

/// <summary>Style of a stretch of text; unset fields take the label's own values.</summary>
public readonly record struct TextStyle(bool Bold = false, bool Italic = false, Color? Color = null, float? Size = null);

/// <summary>A stretch of text in one style, ready to draw left to right.</summary>
public sealed record TextRun(string Text, TextStyle Style);

/// <summary>
/// Rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt; (N percent of the
/// label's size), each closed by
/// its &lt;/tag&gt;. Anything else in angle brackets is kept as text, so a stray "&lt;" shows as typed.
/// </summary>
public static class RichText
{
    /// <summary>The plain characters of the text with the style of each one.</summary>
    public static (string Plain, TextStyle[] Styles) Parse(string text)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        var styles = new List<TextStyle>(text.Length);
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i && TryApplyTag(text[(i + 1)..end], ref bold, ref italic, colors, sizes))
                {
                    i = end + 1;
                    continue;
                }
            }
            plain.Append(text[i]);
            styles.Add(new TextStyle(bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            i++;
        }
        return (plain.ToString(), styles.ToArray());
    }

    /// <summary>The text with its markup removed.</summary>
    public static string Strip(string text) => Parse(text).Plain;

    private static bool TryApplyTag(string tag, ref int bold, ref int italic, Stack<Color> colors, Stack<float> sizes)
    {
        var t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b": bold++; return true;
            case "/b": bold = Math.Max(0, bold - 1); return true;
            case "i": italic++; return true;
            case "/i": italic = Math.Max(0, italic - 1); return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
        }
        var eq = t.IndexOf('=');
        if (eq < 0) return false;
        var name = t[..eq].Trim().ToLowerInvariant();
        var value = t[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color" && TryParseColor(value, out var c)) { colors.Push(c); return true; }
        if (name == "size" && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            sizes.Push(s);
            return true;
        }
        return false;
    }

    public static bool TryParseColor(string value, out Color color)
    {
        if (Color.TryParseHex(value, out color) && value.StartsWith('#')) return true;
        switch (value.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "grey":
            case "gray": color = Color.Gray; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
        }
        color = default;
        return false;
    }
}
