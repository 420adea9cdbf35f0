using BorviGame;

// The game names LanguageKey and its extensions without a namespace.
#pragma warning disable CA1050
public enum LanguageKey
{
    Hebrew = 0,
    English = 1,
    Russian = 2,
}

public static class LanguageKeyExtensions
{
    /// <summary>The language code ("he", "en", "ru") as the language manager gives it.</summary>
    public static string ToStringCode(this LanguageKey key) => LocalizationManager.KeyToString(key);
}
#pragma warning restore CA1050
