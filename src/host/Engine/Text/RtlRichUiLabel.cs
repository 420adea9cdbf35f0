namespace Borvi.Engine.Text;

/// <summary>
/// The right-to-left rich-text interface label. Its text is authored in reading order; with
/// <see cref="shapeText"/> on it lays the text out right to left when the text holds right-to-left
/// letters, or always when <see cref="forceFix"/> is set (then a Latin-only line gets a right-to-left base too).
/// With <see cref="shapeText"/> off the text is shown as given, for callers that fixed it already.
/// </summary>
public class RtlRichUiLabel : TextLabel
{
    public bool shapeText = true;
    public bool forceFix;

    public RtlRichUiLabel() : base(36f) => alignment = TextAlignment.Right;
    public override bool IsRich => true;
    public override bool IsInterface => true;

    public bool ForceFix { get => forceFix; set => forceFix = value; }

    protected override bool ShouldReorder(string plain) => shapeText && (forceFix || Bidi.ContainsRightToLeft(plain));

    protected override int ReorderSettings => (shapeText ? 1 : 0) | (forceFix ? 2 : 0);
}
