/*
 * Checks the components that follow the interface language: font choice, language buttons,
 * per-language content and button groups. Each test builds its own StateFixture, adds the
 * LocalizationManager where a language matters, then attaches the component under test to a new
 * GameObject. Language changes go through the manager or a button click, and the results are read
 * from labels, saves or callbacks. Stored values have to be written before the manager is added,
 * because it takes its starting language from them.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using BorviGame.Tests.State;

namespace BorviGame.Tests.Player;

public class LanguageComponentsTests
{
    private static LanguageFontPair Pair(LanguageKey key, string font, float spacing = 0) =>
        new() { LanguageKey = key, Font = font, SpacingAdjustment = spacing };

    [Fact]
    public void TheSelectorDrivesThePlainLabelFirstAndFollowsEveryLanguageChange()
    {
        using var f = new StateFixture();
        var manager = f.Add<LocalizationManager>();
        var o = new GameObject("label");
        // The rich label is attached before the plain one, so picking the plain label proves a
        // priority by type and not by order of attachment.
        var rich = o.AddComponent<RichUiLabel>();
        var plain = o.AddComponent<UiLabel>();
        // The fields are filled in before the component is attached, since the assertions that
        // follow run without stepping a frame.
        var selector = (LanguageFontSelector)o.AddComponent(new LanguageFontSelector
        {
            fallbackFont = "Fallback",
            fontPairs = [Pair(LanguageKey.Hebrew, "HebrewFont", 4), Pair(LanguageKey.English, "LatinFont")],
        });

        Assert.Equal(TargetType.Text, selector.Target);
        Assert.Equal(("HebrewFont", 4f), (plain.font, o.GetComponent<LetterSpacing>()!.spacing));
        Assert.NotEqual("HebrewFont", rich.font);

        manager.UiLanguage = LanguageKey.English;
        // The English pair gives no spacing, so the 4 left by Hebrew must return to 0 on the
        // LetterSpacing that is still attached.
        Assert.Equal(("LatinFont", 0f), (plain.font, o.GetComponent<LetterSpacing>()!.spacing));

        // No pair exists for Russian, so the fallback font is taken.
        manager.UiLanguage = LanguageKey.Russian;
        Assert.Equal("Fallback", plain.font);

        // Once destroyed, the selector must no longer react: a live one would turn the font back
        // to HebrewFont on the next change.
        GameObject.Destroy(o);
        f.Frames();
        manager.UiLanguage = LanguageKey.Hebrew;
        Assert.Equal("Fallback", plain.font);
    }

    [Fact]
    public void WithoutAMatchingFontNoSpacingEffectIsAddedAndWithoutALabelTheSelectorOnlyWarns()
    {
        using var f = new StateFixture();
        f.Add<LocalizationManager>();
        var o = new GameObject("label");
        o.AddComponent<RtlRichUiLabel>();
        var selector = (LanguageFontSelector)o.AddComponent(new LanguageFontSelector { fallbackFont = "Fallback" });
        Assert.Equal(TargetType.RtlRichUiText, selector.Target);
        Assert.Null(o.GetComponent<LetterSpacing>());

        // An object with no label still gets its selector; the target becomes NotFound and the
        // supported types are logged.
        var bare = (LanguageFontSelector)new GameObject("bare").AddComponent<LanguageFontSelector>();
        Assert.Equal(TargetType.NotFound, bare.Target);
        Assert.Contains(f.Lines, l => l == "Target font selection component not found! Component must be one of the following types:\n\t"
            + "UiLabel\n\tWorldLabel\n\tRichWorldLabel\n\tRichUiLabel\n\tRtlRichUiLabel");
    }

    [Fact]
    public void ALanguageButtonStoresTheContentLanguageThenTheInterfaceLanguage()
    {
        using var f = new StateFixture();
        var settings = f.Add<GlobalGameData>();
        var manager = f.Add<LocalizationManager>();
        var o = new GameObject("button");
        var button = o.AddComponent<UiButton>();
        o.AddComponent(new LanguageSelectButton { language = LanguageKey.English });
        f.Frames();
        // Each notification records both saved languages. The first entry, English/Hebrew, shows
        // the content language saved while the interface language still reads as Hebrew; the
        // second shows both saved.
        var stored = new List<string>();
        f.Engine.Localization.AddLocalizeCallback(() => stored.Add(
            $"{f.Engine.Saves.Load(GlobalGameData.CONTENT_LANGUAGE, LanguageKey.Hebrew)}/{f.Engine.Saves.Load(GlobalGameData.UI_LANGUAGE, LanguageKey.Hebrew)}"));

        button.Click();

        Assert.Equal(["English/Hebrew", "English/English"], stored);
        Assert.Equal((LanguageKey.English, LanguageKey.English), (settings.ContentLanguage, settings.UiLanguage));
        Assert.Equal(LanguageKey.English, manager.UiLanguage);
    }

    [Theory]
    [InlineData(LanguageKey.Hebrew, true, false, "hebrew")]
    [InlineData(LanguageKey.English, false, true, "english")]
    [InlineData(LanguageKey.Russian, false, false, null)]
    public void PerLanguageContentIsChosenByTheInterfaceLanguage(LanguageKey language, bool hebrewActive, bool englishActive, string? chosen)
    {
        using var f = new StateFixture();
        // Saved before the manager exists, so the content component meets the right language when
        // it is attached.
        f.Engine.Saves.Save(GlobalGameData.UI_LANGUAGE, language);
        f.Add<LocalizationManager>();
        var hebrew = new GameObject("hebrew");
        var english = new GameObject("english");
        var selected = (LocaliziedContentSelected)new GameObject("content").AddComponent(new LocaliziedContentSelected { hebrewContent = hebrew, englishContent = english });
        Assert.Equal((hebrewActive, englishActive), (hebrew.ActiveSelf, english.ActiveSelf));
        // Russian has no content of its own: both objects are inactive and GetContent returns
        // null.
        Assert.Equal(chosen, selected.GetContent()?.Name);
    }

    [Fact]
    public void AGroupOfButtonsRaisesOneNotificationPerClick()
    {
        using var f = new StateFixture();
        var a = new GameObject("a").AddComponent<UiButton>();
        var b = new GameObject("b").AddComponent<UiButton>();
        var handler = (AgeLanguageButtonsEventHandler)new GameObject("h").AddComponent(new AgeLanguageButtonsEventHandler { buttons = [a, b] });
        var clicks = 0;
        void Count() => clicks++;
        handler.AddListener(Count);
        a.Click();
        b.Click();
        // Removal works because both conversions of Count give equal delegates. The third click is
        // therefore not counted, which leaves 2.
        handler.RemoveListener(Count);
        a.Click();
        Assert.Equal(2, clicks);
        Assert.Equal("Hebrew", new LocalizationPair { LanguageKey = LanguageKey.Hebrew, Content = "ארנב" }.Name);
    }
}
