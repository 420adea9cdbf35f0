using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Picks the per-language version of some scene content (a training set per language, for example).</summary>
public class LocaliziedContentSelected : Component
{
    public GameObject? hebrewContent;
    public GameObject? englishContent;

    private static LanguageKey UiLanguage => LocalizationManager.Instance?.UiLanguage ?? LanguageKey.Hebrew;

    protected override void OnCreated()
    {
        var language = UiLanguage;
        englishContent?.SetActive(language == LanguageKey.English);
        hebrewContent?.SetActive(language == LanguageKey.Hebrew);
    }

    public GameObject? GetContent() => UiLanguage switch
    {
        LanguageKey.Hebrew => hebrewContent,
        LanguageKey.English => englishContent,
        _ => null,
    };
}
