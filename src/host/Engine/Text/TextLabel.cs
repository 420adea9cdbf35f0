using Borvi.Engine.Core;

namespace Borvi.Engine.Text;

/// <summary>
/// Base of every text label. Holds the text as authored (logical order) and answers the lines to draw,
/// each a list of styled runs in display order. Drawing backends only draw runs left to right.
/// </summary>
public abstract class TextLabel : Component
{
    public string text = "";
    /// <summary>Font name, looked up in the content's fonts folder.</summary>
    public string font = Font.DefaultName;
    /// <summary>World labels: height in world units; interface labels: height in interface pixels.</summary>
    public float fontSize;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>Extra spacing between characters in font-size hundredths, added to any letter-spacing effect.</summary>
    public float characterSpacing;
    public string sortingLayer = "Default";
    public int sortingOrder;

    private Font? _font;
    private (string text, bool rich, int flags) _cacheKey;
    private IReadOnlyList<IReadOnlyList<TextRun>>? _cache;
    private string? _displayText;

    protected TextLabel(float defaultFontSize) => fontSize = defaultFontSize;

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Sets the text (an operation, so scene-authored bindings can call it).</summary>
    public void SetText(string value) => Text = value;

    /// <summary>The font asset; setting it also sets <see cref="font"/>.</summary>
    public Font Font
    {
        get => _font is not null && _font.Name == font ? _font : _font = Font.Get(font);
        set { _font = value; font = value.Name; }
    }

    public Color Color { get => color; set => color = value; }

    /// <summary>Opacity, the colour's alpha.</summary>
    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }

    public abstract bool IsRich { get; }
    public abstract bool IsInterface { get; }

    /// <summary>Spacing between characters in font-size hundredths: the label's own plus the letter-spacing effect's.</summary>
    public float EffectiveSpacing => characterSpacing + (GameObjectOrNull?.GetComponent<LetterSpacing>()?.spacing ?? 0f);

    /// <summary>Whether this label lays its text out right to left itself.</summary>
    protected virtual bool ShouldReorder(string plain) => false;

    /// <summary>The settings <see cref="ShouldReorder"/> depends on besides the text, so a change rebuilds the lines.</summary>
    protected virtual int ReorderSettings => 0;

    /// <summary>The lines to draw, each a list of runs in left-to-right display order.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> DisplayLines
    {
        get
        {
            var source = text ?? "";
            var key = (source, IsRich, ReorderSettings);
            if (_cache is not null && key == _cacheKey) return _cache;
            _cacheKey = key;
            _displayText = null;
            var reorder = ShouldReorder(IsRich ? RichText.Strip(source) : source);
            return _cache = BuildLines(source, IsRich, reorder);
        }
    }

    /// <summary>The displayed characters, lines joined by '\n' (what a reader sees, left to right).</summary>
    public string DisplayText
    {
        get
        {
            var lines = DisplayLines;
            return _displayText ??= string.Join('\n', lines.Select(l => string.Concat(l.Select(r => r.Text))));
        }
    }

    private static IReadOnlyList<IReadOnlyList<TextRun>> BuildLines(string source, bool rich, bool reorder)
    {
        string plain;
        TextStyle[] styles;
        if (rich) (plain, styles) = RichText.Parse(source);
        else
        {
            plain = source;
            styles = new TextStyle[source.Length];
        }

        var lines = new List<IReadOnlyList<TextRun>>();
        var start = 0;
        while (true)
        {
            var nl = plain.IndexOf('\n', start);
            var end = nl < 0 ? plain.Length : nl;
            var lineEnd = end > start && plain[end - 1] == '\r' ? end - 1 : end;
            lines.Add(BuildLine(plain, styles, start, lineEnd, reorder));
            if (nl < 0) break;
            start = nl + 1;
        }
        return lines;
    }

    private static IReadOnlyList<TextRun> BuildLine(string plain, TextStyle[] styles, int start, int end, bool reorder)
    {
        var line = plain[start..end];
        string visual;
        int[] order;
        if (reorder && line.Length > 0)
        {
            var laid = Bidi.Layout(line, TextDirection.RightToLeft);
            visual = laid.Visual;
            order = laid.VisualToLogical;
        }
        else
        {
            visual = line;
            order = Enumerable.Range(0, line.Length).ToArray();
        }

        var runs = new List<TextRun>();
        var sb = new System.Text.StringBuilder();
        TextStyle? current = null;
        for (var v = 0; v < visual.Length; v++)
        {
            var style = v < order.Length && order[v] >= 0 ? styles[start + order[v]] : default;
            if (current is { } c && c != style)
            {
                runs.Add(new TextRun(sb.ToString(), c));
                sb.Clear();
            }
            current = style;
            sb.Append(visual[v]);
        }
        if (current is { } last) runs.Add(new TextRun(sb.ToString(), last));
        return runs;
    }
}

/// <summary>A plain text label placed in the world.</summary>
public class WorldLabel : TextLabel
{
    public WorldLabel() : base(0.5f) { }
    public override bool IsRich => false;
    public override bool IsInterface => false;
}

/// <summary>A rich-text label placed in the world.</summary>
public class RichWorldLabel : TextLabel
{
    public RichWorldLabel() : base(0.5f) { }
    public override bool IsRich => true;
    public override bool IsInterface => false;
}

/// <summary>A plain interface text label, laid out by the interface rectangle on its object.</summary>
public class UiLabel : TextLabel
{
    public UiLabel() : base(36f) { }
    public override bool IsRich => false;
    public override bool IsInterface => true;
}

/// <summary>A rich-text interface label.</summary>
public class RichUiLabel : TextLabel
{
    public RichUiLabel() : base(36f) { }
    public override bool IsRich => true;
    public override bool IsInterface => true;
}
