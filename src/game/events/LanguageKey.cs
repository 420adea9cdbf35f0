using BorviGame;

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
