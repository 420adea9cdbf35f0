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
    [InlineData("שלום", "םולש")]
    [InlineData("שלום 123", "123 םולש")]
    [InlineData("אבג abc דה", "הד abc גבא")]
    [InlineData("(שלום)", "(םולש)")]
    public void FallbackWithoutIcuStillShowsSimpleLinesRightToLeft(string logical, string visual) =>
        Assert.Equal(visual, Bidi.FallbackLayout(logical, TextDirection.RightToLeft).Visual);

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
