using System.Text.RegularExpressions;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace BorviGame;

public partial class LocalizationManager : PersistentSingleton<LocalizationManager>
{
    public static readonly IReadOnlyDictionary<LanguageKey, string> languageCodes = new Dictionary<LanguageKey, string>
    {
        [LanguageKey.Hebrew] = "he",
        [LanguageKey.English] = "en",
        [LanguageKey.Russian] = "ru",
    };

    /// <summary>The language of the learning content; Hebrew until set.</summary>
    public LanguageKey contentLanguage = LanguageKey.Hebrew;

    public LanguageKey uiLanguage = LanguageKey.Hebrew;

    /// <summary>Setting either language sets both.</summary>
    public LanguageKey ContentLanguage
    {
        get => contentLanguage;
        set => contentLanguage = uiLanguage = value;
    }

    public LanguageKey UiLanguage
    {
        get => uiLanguage;
        set => contentLanguage = uiLanguage = value;
    }

    /// <summary>The content language of the running game (Hebrew when no manager exists yet).</summary>
    public static LanguageKey CurrentContentLanguage => Instance?.contentLanguage ?? LanguageKey.Hebrew;

    public static bool IsRtlContent => CurrentContentLanguage == LanguageKey.Hebrew;

    [GeneratedRegex("[\u0590-\u05FE]")]
    private static partial Regex HebrewPattern();

    public static bool DetectRTL(string? text) => !string.IsNullOrEmpty(text) && HebrewPattern().IsMatch(text);

    /// <summary>The text in display order for a label that does not lay out right to left itself.</summary>
    public static string TryApplyRTL(string? text) =>
        DetectRTL(text) ? Bidi.ToVisual(text!, TextDirection.RightToLeft) : text ?? string.Empty;

    public static string KeyToString(LanguageKey key)
    {
        if (languageCodes.TryGetValue(key, out var code)) return code;
        var name = key.ToString();
        return (name.Length > 2 ? name[..2] : name).ToLowerInvariant();
    }
}
