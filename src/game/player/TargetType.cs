using Borvi.Engine.Text;

namespace BorviGame;

/// <summary>The kinds of text label a <see cref="LanguageFontSelector"/> can drive, in the order it looks for them.</summary>
public enum TargetType
{
    Text = 0,
    WorldText = 1,
    RichText = 2,
    RichUiText = 3,
    RtlRichUiText = 4,
    NotFound = 5,
}
