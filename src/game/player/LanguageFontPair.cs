namespace BorviGame;

/// <summary>The font (and extra letter spacing) a label uses in one language.</summary>
public sealed class LanguageFontPair
{
    public LanguageKey LanguageKey;
    /// <summary>The font's name in the content's fonts folder.</summary>
    public string Font = "";
    /// <summary>Extra spacing between characters, given to the letter-spacing effect.</summary>
    public float SpacingAdjustment;
}
