using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.Tests.Text;

public class RtlLabelTests
{
    [Theory]
    // Hebrew reversed for display; numbers and Latin keep reading order; brackets mirror.
    [InlineData("שלום", "םולש")]
    [InlineData("שלום 123", "123 םולש")]
    [InlineData("אבג abc דה", "הד abc גבא")]
    [InlineData("(שלום)", "(םולש)")]
    [InlineData("שלום!", "!םולש")]
    [InlineData("אני בן 5 ושמי Dan.", ".Dan ימשו 5 ןב ינא")]
    public void RightToLeftFixerReordersOneLineForDisplay(string logical, string visual) =>
        Assert.Equal(visual, Bidi.ToVisual(logical));

    [Theory]
    // Pointed Hebrew (niqqud: dagesh U+05BC, patah U+05B7, hiriq U+05B4) beside brackets, digits and Latin. Each
    // point keeps its letter's level, so in the display order it stands just before (left of) its letter.
    [InlineData("(\u05D1\u05BC\u05B7\u05D9\u05B4\u05EA)", "(\u05EA\u05B4\u05D9\u05B7\u05BC\u05D1)")]
    [InlineData("\u05D1\u05BC\u05B7\u05D9\u05B4\u05EA 12 (abc)", "(abc) 12 \u05EA\u05B4\u05D9\u05B7\u05BC\u05D1")]
    [InlineData("\u05D0 (\u05D1\u05B4) 3", "3 (\u05B4\u05D1) \u05D0")]
    // A point straight after a bracket pair follows the bracket's direction instead of going to the far end.
    [InlineData("\u05D0(\u05D1)\u05B4", "\u05B4(\u05D1)\u05D0")]
    [InlineData("a(b)\u05B4", "a(b)\u05B4")]
    [InlineData("\u05D0 a(b)\u05B4", "a(b)\u05B4 \u05D0")]
    public void PointedHebrewKeepsItsPointsWithTheirLettersBesideBracketsDigitsAndLatin(string logical, string visual)
    {
        var line = Bidi.Layout(logical, TextDirection.RightToLeft);

        Assert.Equal(visual, line.Visual);
        for (var i = 1; i < logical.Length; i++)
            if (Bidi.ClassOf(logical[i]) == BidiClass.NSM) Assert.Equal(line.Levels[i - 1], line.Levels[i]);
    }

    [Theory]
    // Embedding and override controls and soft hyphens do their work and are not shown.
    [InlineData("\u202Babc\u202C d", TextDirection.LeftToRight, "abc d")]
    [InlineData("\u202Eabc\u202C d", TextDirection.LeftToRight, "cba d")]
    [InlineData("\u05D0\u00AD\u05D1", TextDirection.RightToLeft, "\u05D1\u05D0")]
    public void RemovedControlsAreLeftOutOfTheDisplayOrder(string logical, TextDirection direction, string visual)
    {
        var line = Bidi.Layout(logical, direction);

        Assert.Equal(visual, line.Visual);
        Assert.Equal(line.Visual.Length, line.VisualToLogical.Length);
        for (var v = 0; v < line.Visual.Length; v++)
            Assert.Equal(Bidi.ClassOf(logical[line.VisualToLogical[v]]), Bidi.ClassOf(line.Visual[v]));
    }

    [Fact]
    public void CharactersBeyondTheBasicPlaneKeepTheirSurrogatePairs()
    {
        // U+10900 is a Phoenician letter (right to left); U+1F600 an emoji (neutral).
        var line = Bidi.Layout("\U00010900\U00010901 \U0001F600", TextDirection.RightToLeft);

        Assert.Equal("\U0001F600 \U00010901\U00010900", line.Visual);
        Assert.Equal([5, 6, 4, 2, 3, 0, 1], line.VisualToLogical);
    }

    [Fact]
    public void FixerReordersEveryLineOnItsOwn() =>
        Assert.Equal("בא\nדג", Bidi.ToVisual("אב\nגד"));

    [Theory]
    [InlineData("שלום", false, true, "םולש")]
    [InlineData("שלום", true, true, "םולש")]
    [InlineData("Hi!", false, true, "Hi!")]
    [InlineData("Hi!", true, true, "!Hi")]
    [InlineData("שלום", true, false, "שלום")]
    public void RtlLabelFixesRightToLeftTextAndForcedTextOnlyWhenShaping(string text, bool forceFix, bool shape, string shown)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var label = new GameObject("label").AddComponent<RtlRichUiLabel>();
        label.Text = text;
        _ = label.DisplayText; // flags changed after a first layout must still take effect
        label.ForceFix = forceFix;
        label.shapeText = shape;
        Assert.Equal(shown, label.DisplayText);
    }

    [Fact]
    public void RichMarkupStylesFollowTheirCharactersThroughReordering()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var label = new GameObject("label").AddComponent<RtlRichUiLabel>();
        label.Text = "אב <color=#FF0000>גד</color> 12";

        var runs = label.DisplayLines.Single();

        Assert.Equal("12 דג בא", label.DisplayText);
        var red = Assert.Single(runs, r => r.Style.Color == Color.Red);
        Assert.Equal("דג", red.Text);
    }

    [Fact]
    public void PlainLabelsShowTextAsGivenAndKeepUnknownTagsAsText()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var plain = new GameObject("plain").AddComponent<UiLabel>();
        plain.Text = "שלום <b>x</b>";
        var rich = new GameObject("rich").AddComponent<RichWorldLabel>();
        rich.Text = "a < b <wave>c</b>";

        Assert.Equal("שלום <b>x</b>", plain.DisplayText);
        Assert.Equal("a < b <wave>c", rich.DisplayText);
    }
}
