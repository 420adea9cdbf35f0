using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>One slot of the challenge box: an empty placeholder, or the unit's picture once revealed.</summary>
public class UISequenceItem : Component
{
    public UiImage? image;
    public Sprite? emptyPlaceholder;
    public Sprite? sequenceImage;

    public bool IsRevealed { get; private set; }

    protected override void OnCreated()
    {
        image ??= GetComponent<UiImage>();
        Hide();
    }

    public void Reveal()
    {
        IsRevealed = true;
        if (image is not null) image.sprite = sequenceImage;
    }

    public void Hide()
    {
        IsRevealed = false;
        if (image is not null) image.sprite = emptyPlaceholder;
    }
}
