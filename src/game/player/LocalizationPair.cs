namespace BorviGame;

/// <summary>One text in one language (an avatar's display name, for example).</summary>
public sealed class LocalizationPair
{
    public LanguageKey LanguageKey;
    public string Content = "";

    /// <summary>The language's name: Hebrew, English or Russian.</summary>
    public string Name => LanguageKey.ToString();
}
