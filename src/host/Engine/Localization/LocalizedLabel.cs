using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.Localization;

/// <summary>
/// Shows a term of the translation table on the text label of its object, in the current language and its font,
/// and follows every language change while active. In a right-to-left language the authored alignment is
/// mirrored (left becomes right), so text starts where its reader starts.
/// </summary>
public class LocalizedLabel : Component
{
    public string term = "";
    /// <summary>Whether the label takes the language's font.</summary>
    public bool setFont = true;
    /// <summary>Whether the alignment is mirrored for right-to-left languages.</summary>
    public bool mirrorAlignment = true;

    private TextLabel? _label;
    private TextAlignment _authoredAlignment;

    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            if (_label is not null) Apply();
        }
    }

    protected override void OnCreated()
    {
        _label = GetComponent<TextLabel>();
        if (_label is null)
        {
            GameEngine.Current.Log.Warning($"'{GameObject.Name}' has a localized label but no text label.");
            return;
        }
        _authoredAlignment = _label is RtlRichUiLabel && _label.alignment == TextAlignment.Right
            ? TextAlignment.Left // the right-to-left label is authored for its own readers
            : _label.alignment;
    }

    protected override void OnActivated()
    {
        if (_label is null) return;
        GameEngine.Current.Localization.Register(this);
        Apply();
    }

    protected override void OnDeactivated() => GameEngine.Current.Localization.Unregister(this);

    /// <summary>Puts the term's text, font and alignment of the current language on the label.</summary>
    public void Apply()
    {
        if (_label is null || term.Length == 0) return;
        var localizer = GameEngine.Current.Localization;
        // The right-to-left label lays its own text out; every other label needs it in display order.
        var selfLaidOut = _label is RtlRichUiLabel { shapeText: true };
        _label.Text = localizer.GetTranslation(term, fixForRtl: !selfLaidOut) ?? term;
        if (setFont) _label.font = localizer.Font;
        _label.alignment = mirrorAlignment && localizer.IsRightToLeft ? Mirror(_authoredAlignment) : _authoredAlignment;
    }

    private static TextAlignment Mirror(TextAlignment alignment) => alignment switch
    {
        TextAlignment.Left => TextAlignment.Right,
        TextAlignment.Right => TextAlignment.Left,
        _ => alignment,
    };
}
