using System.Text.RegularExpressions;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace BorviGame;

/// <summary>
/// The one owner of the running language: starts from the stored interface and content languages, hands the
/// language to the localization package, maps language keys to and from their codes, and detects Hebrew text.
/// </summary>
public partial class LocalizationManager : PersistentSingleton<LocalizationManager>
{
    public static readonly IReadOnlyDictionary<LanguageKey, string> languageCodes = new Dictionary<LanguageKey, string>
    {
        [LanguageKey.Hebrew] = "he",
        [LanguageKey.English] = "en",
        [LanguageKey.Russian] = "ru",
    };

    // Walked in this order by KeyByStringCode.
    private static readonly LanguageKey[] s_codeOrder = [LanguageKey.Hebrew, LanguageKey.English, LanguageKey.Russian];

    /// <summary>The language of the learning content; always equal to <see cref="uiLanguage"/>.</summary>
    public LanguageKey contentLanguage = LanguageKey.Hebrew;

    public LanguageKey uiLanguage = LanguageKey.Hebrew;

    protected override bool RenameToClassName => true;

    /// <summary>Setting either language sets both, then re-localizes everything.</summary>
    public LanguageKey ContentLanguage
    {
        get => contentLanguage;
        set => SetLanguage(value);
    }

    public LanguageKey UiLanguage
    {
        get => uiLanguage;
        set => SetLanguage(value);
    }

    /// <summary>The content language of the running game (Hebrew when no manager exists yet).</summary>
    public static LanguageKey CurrentContentLanguage => Instance?.contentLanguage ?? LanguageKey.Hebrew;

    /// <summary>The interface language of the running game (Hebrew when no manager exists yet).</summary>
    public static LanguageKey CurrentUiLanguage => Instance?.uiLanguage ?? LanguageKey.Hebrew;

    public static bool IsRtlContent => CurrentContentLanguage == LanguageKey.Hebrew;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        var settings = GlobalGameData.Instance;
        ContentLanguage = settings?.ContentLanguage ?? GlobalGameData.StoredLanguage(GlobalGameData.CONTENT_LANGUAGE);
        UiLanguage = settings?.UiLanguage ?? GlobalGameData.StoredLanguage(GlobalGameData.UI_LANGUAGE);
    }

    private void SetLanguage(LanguageKey key)
    {
        // The fields first: the package's change callbacks read the new language from here.
        contentLanguage = uiLanguage = key;
        GameEngine.Current.Localization.CurrentLanguage = key.ToString();
    }

    /// <summary>Makes <paramref name="key"/> the running language, through the manager when there is one.</summary>
    public static void MakeRunning(LanguageKey key)
    {
        if (Instance is { } manager) manager.UiLanguage = key;
        else GameEngine.Current.Localization.CurrentLanguage = key.ToString();
    }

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

    /// <summary>The key of a language code ("he", "EN " ...); the current interface language for anything else.</summary>
    public static LanguageKey KeyByStringCode(string? code)
    {
        var normalised = (code ?? "").ToLowerInvariant().Trim();
        foreach (var key in s_codeOrder)
            if (languageCodes[key] == normalised) return key;
        return CurrentUiLanguage;
    }

    /// <summary>The translation of a term in the interface language, in display order for labels that do not lay out right to left; the term itself when the table lacks it.</summary>
    public static string GetTranslation(string term) =>
        GameEngine.Current.Localization.GetTranslation(term, fixForRtl: true, maxLineLength: 0) ?? term;
}
