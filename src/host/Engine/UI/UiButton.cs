using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.UI;

/// <summary>A button: a click (pointer, or submit while selected) calls its listeners.</summary>
public class UiButton : Selectable
{
    public readonly UiEvent onClick = new();

    /// <summary>Raised with the button after its listeners, for scene-authored bindings.</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>Clicks the button as a press would, when it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        onClick.Invoke();
        Clicked?.Invoke(this);
    }

    internal override void Press() => Click();
}
