using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The challenge box: slides in and out and shows the prompt's picture, text and a row of slots.</summary>
public class SlideLetterBox : Component
{
    public const char HiddenCharMark = '_';

    public UiImage? itemImage;
    public LetterTransitionEffect? transitionEffect;
    public BlueBunnyLogic? bunnyLogic;
    public Blinker? blinker;
    public GameObject? sequenceContainer;
    public TextLabel? sequenceText;
    public Sprite? defaultImage;
    /// <summary>
    /// Where the text starts across the box (0 to 1) while the picture shows, so a box laid out for text alone
    /// puts the word beside the picture, not under it; 0 leaves the text where it was authored.
    /// </summary>
    public float textFromWithPicture;

    private SliderWindow? _sliderWindow;
    private string _originalText = string.Empty;
    private float? _authoredTextFrom;

    protected override void OnCreated()
    {
        _sliderWindow = GetComponent<SliderWindow>();
        _authoredTextFrom = sequenceText?.GetComponent<UiRect>()?.anchorMin.X;
        if (sequenceContainer?.GetComponent<GridLayout>() is { } grid)
            grid.childAlignment = LocalizationManager.IsRtlContent ? UiAlignment.MiddleRight : UiAlignment.MiddleLeft;
    }

    public string Text
    {
        get => sequenceText?.Text ?? string.Empty;
        set => SetText(value);
    }

    public void SetText(string? value)
    {
        _originalText = value ?? string.Empty;
        if (sequenceText is null) return;
        if (LocalizationManager.DetectRTL(_originalText))
        {
            var rtl = LocalizationManager.IsRtlContent;
            sequenceText.alignment = rtl ? TextAlignment.Right : TextAlignment.Left;
            if (sequenceText is RtlRichUiLabel label) label.shapeText = rtl;
        }
        CentreWithoutPicture();
        sequenceText.Text = _originalText;
    }

    /// <summary>A prompt the box shows without a picture stands in the middle of the box, in every language.</summary>
    private void CentreWithoutPicture()
    {
        if (sequenceText is null) return;
        if (!SpriteVisible) sequenceText.alignment = TextAlignment.Center;
        if (textFromWithPicture > 0f && _authoredTextFrom is { } authored && sequenceText.GetComponent<UiRect>() is { } rect)
            rect.anchorMin = rect.anchorMin with { X = SpriteVisible ? textFromWithPicture : authored };
    }

    /// <summary>Shows a line that is already in display order (mark-up allowed); the full text kept for <see cref="RevealText"/> stays as it was.</summary>
    public void ShowDisplayText(string visual)
    {
        if (sequenceText is null) return;
        if (sequenceText is RtlRichUiLabel label) label.shapeText = false;
        sequenceText.alignment = TextAlignment.Center;
        sequenceText.Text = visual;
    }

    public Sprite? Sprite
    {
        get => itemImage?.sprite;
        set
        {
            if (itemImage is not null) itemImage.sprite = value ?? defaultImage;
        }
    }

    public bool SpriteVisible
    {
        get => itemImage is not null && itemImage.Enabled;
        set
        {
            if (itemImage is not null) itemImage.Enabled = value;
            CentreWithoutPicture();
        }
    }

    public bool TextVisible
    {
        get => sequenceText is not null && sequenceText.Enabled;
        set
        {
            if (sequenceText is not null) sequenceText.Enabled = value;
        }
    }

    /// <summary>Shows a prompt unit: its text when the set is a text set and it has one, else its picture.</summary>
    public void ShowUnit(TrainingSetUnit unit, bool isTextSet)
    {
        TextVisible = !string.IsNullOrEmpty(unit.text) && isTextSet;
        SpriteVisible = unit.image is not null && !TextVisible;
        if (isTextSet) Text = unit.text ?? string.Empty;
        Sprite = unit.image;
    }

    public void SlideIn()
    {
        if (UIHelper.Instance?.HoldForDoor(this) == true) return;
        _sliderWindow?.Slide(true);
    }

    public void SlideOut() => _sliderWindow?.Slide(false);

    public void HideChar(int index)
    {
        if (index < 0 || index >= _originalText.Length) return;
        var full = _originalText;
        SetText(full[..index] + HiddenCharMark + full[(index + 1)..]);
        _originalText = full;
    }

    public void RevealText() => SetText(_originalText);
}
