/*
 * Checks how the engine's localizer feeds labels, callbacks and direct lookups, and how a broken
 * translation file is reported. The constructor gives a fresh engine a small in-memory table, and
 * the tests then change CurrentLanguage or ask for terms and read the result from labels, the log
 * or the callbacks. The last theory leaves that table aside and loads JSON from disk. The engine
 * is shared by the helper and the test body, and is disposed after each test.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Localization;
using Borvi.Engine.Text;
using Microsoft.Extensions.Logging;

namespace Borvi.Engine.Tests.Localization;

public sealed class LocalizerTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 1 });

    /// <summary>
    /// Hebrew comes first and is therefore the language in force until a test changes it. The empty
    /// Russian text for "Back" is deliberate: it counts as a missing translation, not as a blank
    /// label.
    /// </summary>
    public LocalizerTests() =>
        _engine.Localization.Table = new TranslationTable(
            [new("Hebrew", "he", true, "HebrewFont"), new("English", "en", false, "LatinFont"), new("Russian", "ru", false, "CyrillicFont")],
            new()
            {
                ["Play"] = new() { ["he"] = "שחק 3", ["en"] = "Play", ["ru"] = "Играть" },
                ["Back"] = new() { ["he"] = "חזרה", ["en"] = "Back", ["ru"] = "" },
            });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The label goes on before LocalizedLabel, with its alignment already set, so the localizing
    /// component finds both the text component and the alignment it starts from. The type name in
    /// the object's name keeps two labels of different types for one term apart.
    /// </summary>
    private static T Label<T>(string term, TextAlignment alignment) where T : TextLabel, new()
    {
        var o = new GameObject(term + typeof(T).Name);
        o.AddComponent(new T { alignment = alignment });
        o.AddComponent(new LocalizedLabel { term = term });
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void ALanguageChangeUpdatesEveryLabelsTextFontAndAlignmentBeforeTheCallbacksRun()
    {
        var plain = Label<UiLabel>("Play", TextAlignment.Left);
        var rtl = Label<RtlRichUiLabel>("Play", TextAlignment.Right);
        var hidden = Label<UiLabel>("Play", TextAlignment.Left);
        hidden.GameObject.SetActive(false);
        var seen = new List<string>();
        // The callback reads a label's text, not just the language, so an entry such as
        // "English:Play" proves that the label was updated before the callback ran. Registering
        // does not itself call it: the list later holds exactly one entry per change.
        _engine.Localization.AddLocalizeCallback(() => seen.Add($"{_engine.Localization.CurrentLanguage}:{plain.Text}"));

        // Hebrew, the table's first language: display order for the plain label, reading order for the one that lays out itself.
        Assert.Equal(Bidi.ToVisual("שחק 3", TextDirection.RightToLeft), plain.Text);
        Assert.Equal("שחק 3", rtl.Text);
        // The plain label was authored Left and is turned to Right for Hebrew. The other was
        // authored Right and keeps it, then goes to Left with English, so the side follows the
        // language's direction.
        Assert.Equal((TextAlignment.Right, TextAlignment.Right), (plain.alignment, rtl.alignment));
        Assert.Equal("HebrewFont", plain.font);

        _engine.Localization.CurrentLanguage = "English";

        Assert.Equal(("Play", "Play"), (plain.Text, rtl.Text));
        Assert.Equal((TextAlignment.Left, TextAlignment.Left), (plain.alignment, rtl.alignment));
        Assert.Equal(("LatinFont", "LatinFont"), (plain.font, rtl.font));
        Assert.Equal(["English:Play"], seen);

        // The label was inactive during the switch to English, so on activation it must show the
        // current language and font rather than those it was created under.
        hidden.GameObject.SetActive(true);
        Assert.Equal(("Play", "LatinFont"), (hidden.Text, hidden.font));

        _engine.Localization.CurrentLanguage = "Russian";
        Assert.Equal(("Играть", "CyrillicFont"), (plain.Text, plain.font));
        Assert.Equal(["English:Play", "Russian:Играть"], seen);
    }

    [Fact]
    public void AMissingTranslationShowsTheTermAndIsWarnedOnce()
    {
        var lines = new List<LogLine>();
        _engine.Log.LineWritten += lines.Add;
        _engine.Localization.CurrentLanguage = "Russian";
        var label = Label<UiLabel>("Back", TextAlignment.Center);
        Assert.Equal("Back", label.Text);
        Assert.Null(_engine.Localization.GetTranslation("Back"));
        // Both the label and the direct GetTranslation call miss the same term, yet exactly one
        // warning may appear. The lookup itself returns null; showing the term instead is left to
        // the label.
        Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Back'"));
        Assert.Equal([("Back", "Russian")], _engine.Localization.Table.Missing());
    }

    [Fact]
    public void AnUnknownLanguageNameIsRefusedWithAWarningAndTheCallbacksStillRun()
    {
        var lines = new List<LogLine>();
        _engine.Log.LineWritten += lines.Add;
        var calls = 0;
        _engine.Localization.AddLocalizeCallback(() => calls++);
        _engine.Localization.CurrentLanguage = "French";
        Assert.Equal("Hebrew", _engine.Localization.CurrentLanguage);
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("French"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void LookupsFixRightToLeftTextLineByLineOnlyWhenAsked()
    {
        var localizer = _engine.Localization;
        Assert.Equal("שחק 3", localizer.GetTranslation("Play", fixForRtl: false));
        // The number keeps its own order inside the reversed line.
        Assert.Equal("3 קחש", localizer.GetTranslation("Play"));
        // Each line is reversed by itself and the lines keep their order. Reversing the whole
        // string would put the second line first.
        Assert.Equal("ב א\nד ג", Localizer.FixRtl("א ב\nג ד"));
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"version\":2,\"languages\":[],\"terms\":{}}", "\"version\"")]
    [InlineData("{\"version\":1,\"languages\":[{\"name\":\"Hebrew\"}],\"terms\":{}}", "code")]
    [InlineData("{\"version\":1,\"languages\":[],\"terms\":{\"a\":{\"he\":3}}}", "$.terms.a.he")]
    public void AMalformedTableNamesTheFileAndThePlace(string json, string named)
    {
        // A fresh temporary directory gives each case its own path, which the message must contain
        // along with the faulty place, such as $.terms.a.he for a number where text belongs.
        var path = Path.Combine(Directory.CreateTempSubdirectory("borvi-table-").FullName, "translations.json");
        File.WriteAllText(path, json);
        var error = Assert.Throws<FormatException>(() => TranslationTable.Load(path));
        Assert.Contains(path, error.Message);
        Assert.Contains(named, error.Message);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
