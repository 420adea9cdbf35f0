using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Owner of the interface and content language.</summary>
public class LocalizationManager : PersistentSingleton<LocalizationManager>
{
    /// <summary>Language codes, in key order.</summary>
    public static readonly IReadOnlyDictionary<LanguageKey, string> languageCodes = new Dictionary<LanguageKey, string>
    {
        [LanguageKey.Hebrew] = "he",
        [LanguageKey.English] = "en",
        [LanguageKey.Russian] = "ru",
    };

    /// <summary>The code of a language key; an unknown key gives the first two letters of its name, lower-cased.</summary>
    public static string KeyToString(LanguageKey key)
    {
        if (languageCodes.TryGetValue(key, out var code)) return code;
        var name = key.ToString();
        return (name.Length > 2 ? name[..2] : name).ToLowerInvariant();
    }
}
