/*
 * Covers LocalizationManager's language codes, right-to-left detection, language switching and
 * single instance, then checks the shipped translation table against the enum and the scene files.
 * The manager tests use static members that answer from the current instance, so a manager must be
 * added to the fixture first, after any saved language it should start with. The table tests need
 * no fixture instance: they read the content directory directly, and the scene check walks the
 * JSON through Components.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Localization;
using BorviGame.Tests.State;

namespace BorviGame.Tests.Player;

public class LocalizationManagerTests
{
    /// <summary>
    /// Codes are matched without regard to case or surrounding spaces, so " EN " gives English. An
    /// unknown, empty or null code falls back to the interface language, stored here as Russian to
    /// differ from the English and Hebrew rows.
    /// </summary>
    [Theory]
    [InlineData(" EN ", LanguageKey.English)]
    [InlineData("he", LanguageKey.Hebrew)]
    [InlineData("Ru", LanguageKey.Russian)]
    [InlineData("fr", LanguageKey.Russian)]
    [InlineData("", LanguageKey.Russian)]
    [InlineData(null, LanguageKey.Russian)]
    public void ACodeGivesItsLanguageAndAnythingElseTheCurrentInterfaceLanguage(string? code, LanguageKey expected)
    {
        using var f = new StateFixture();
        f.Engine.Saves.Save(GlobalGameData.UI_LANGUAGE, LanguageKey.Russian);
        f.Add<LocalizationManager>();
        Assert.Equal(expected, LocalizationManager.KeyByStringCode(code));
    }

    /// <summary>
    /// One character in the range U+0590 to U+05FE is enough for true: the letter in the first row
    /// is U+05D0. U+05FF, the end of the block, does not count, and null or empty text gives false.
    /// </summary>
    [Theory]
    [InlineData("abc א def", true)]
    [InlineData("abc \u05FF", false)]
    [InlineData("\u0590", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void HebrewIsDetectedByItsBlockWithoutTheLastCodePoint(string? text, bool rtl) =>
        Assert.Equal(rtl, LocalizationManager.DetectRTL(text));

    /// <summary>
    /// The value 7 has no enum name or code; its number becomes the code and it counts as left to
    /// right.
    /// </summary>
    [Theory]
    [InlineData(LanguageKey.Hebrew, "he", true)]
    [InlineData(LanguageKey.English, "en", false)]
    [InlineData(LanguageKey.Russian, "ru", false)]
    [InlineData((LanguageKey)7, "7", false)]
    public void EachLanguageHasItsCodeAndOnlyHebrewIsRightToLeft(LanguageKey key, string code, bool rtl)
    {
        using var f = new StateFixture();
        var manager = f.Add<LocalizationManager>();
        manager.ContentLanguage = key;
        Assert.Equal(code, key.ToStringCode());
        Assert.Equal(rtl, LocalizationManager.IsRtlContent);
    }

    [Fact]
    public void SettingEitherLanguageSetsBothAndTheCallbacksAlreadySeeTheNewOne()
    {
        using var f = new StateFixture();
        var manager = f.Add<LocalizationManager>();
        Assert.Equal("LocalizationManager", manager.GameObject.Name);
        Assert.Equal("Hebrew", f.Engine.Localization.CurrentLanguage);
        var seen = new List<LanguageKey>();
        // Reads the static property inside the callback, so the new language must be set before
        // listeners run. Two assignments give exactly two entries, although each one changes both
        // languages.
        f.Engine.Localization.AddLocalizeCallback(() => seen.Add(LocalizationManager.CurrentUiLanguage));

        manager.ContentLanguage = LanguageKey.English;
        Assert.Equal((LanguageKey.English, LanguageKey.English), (manager.ContentLanguage, manager.UiLanguage));
        Assert.Equal("English", f.Engine.Localization.CurrentLanguage);

        manager.UiLanguage = LanguageKey.Russian;
        Assert.Equal(LanguageKey.Russian, manager.ContentLanguage);
        Assert.Equal([LanguageKey.English, LanguageKey.Russian], seen);
    }

    [Fact]
    public void TheManagerStartsInTheStoredLanguageAndADuplicateRemovesItself()
    {
        using var f = new StateFixture();
        f.Engine.Saves.Save(GlobalGameData.CONTENT_LANGUAGE, LanguageKey.English);
        f.Engine.Saves.Save(GlobalGameData.UI_LANGUAGE, LanguageKey.English);
        var manager = f.Add<LocalizationManager>();
        Assert.Equal(LanguageKey.English, manager.UiLanguage);
        Assert.Equal("English", f.Engine.Localization.CurrentLanguage);

        var duplicate = f.Add<LocalizationManager>();
        // Frames are stepped so that the duplicate's removal has taken effect before IsDestroyed
        // is read; the first manager stays the Instance.
        f.Frames();
        Assert.Same(manager, LocalizationManager.Instance);
        Assert.True(duplicate.GameObject.IsDestroyed);
    }

    [Fact]
    public void EveryTermOfTheTableIsInEveryLanguageOfTheGame()
    {
        var table = TranslationTable.Load(Path.Combine(StateFixture.ContentDirectory, Localizer.TablePath));
        // Sequences are compared in order, so the table must list its languages in the order of
        // the enum values, and languageCodes must follow that order too.
        Assert.Equal(Enum.GetNames<LanguageKey>(), table.Languages.Select(l => l.Name));
        Assert.Equal(LocalizationManager.languageCodes.Values, table.Languages.Select(l => l.Code));
        // Assert.Single also fails if a second language is marked right to left.
        Assert.Equal(LanguageKey.Hebrew.ToString(), Assert.Single(table.Languages, l => l.RightToLeft).Name);
        Assert.NotEmpty(table.Terms);
        Assert.Empty(table.Missing());
    }

    [Fact]
    public void EveryTermTheScenesShowIsInTheTable()
    {
        var table = TranslationTable.Load(Path.Combine(StateFixture.ContentDirectory, Localizer.TablePath));
        var named = new List<(string scene, string term)>();
        foreach (var file in Directory.GetFiles(Path.Combine(StateFixture.ContentDirectory, "scenes"), "*.json", SearchOption.AllDirectories))
        {
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Only LocalizedLabel components with a term value count. A component without fields
            // or without a term is skipped, while a term that is not a string makes GetValue
            // throw.
            foreach (var component in Components(root))
                if ((string?)component["type"] == nameof(LocalizedLabel) && component["fields"]?["term"] is JsonValue term)
                    named.Add((Path.GetFileName(file), term.GetValue<string>()));
        }
        // Guards against an empty pass: with no terms collected, the check for missing ones would
        // succeed without testing anything.
        Assert.NotEmpty(named);
        var missing = named.Where(n => !table.Terms.Contains(n.term)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Walks the whole tree depth first. An object yields the entries of its own "components"
    /// array, then each property is searched again, that array included, which finds nested
    /// objects. An entry is yielded by its owner only, so the second visit adds no duplicate. Null
    /// and plain values match no case and end the branch.
    /// </summary>
    private static IEnumerable<JsonObject> Components(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["components"] is JsonArray components)
                    foreach (var c in components.OfType<JsonObject>()) yield return c;
                foreach (var (_, child) in obj)
                    foreach (var c in Components(child)) yield return c;
                break;
            case JsonArray array:
                foreach (var item in array)
                    foreach (var c in Components(item)) yield return c;
                break;
        }
    }
}
