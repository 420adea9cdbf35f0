using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

/// <summary>Something in the interface that the pointer, keyboard or gamepad can select and press.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Whether it takes presses now: interactable, active, and not held back by a group.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && UiLayout.GroupsAllowInteraction(GameObject);

    public bool IsSelected => UiEventSystem.Current?.Selected == this;
    public bool IsPointerOver { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The tint its picture shows in its current state.</summary>
    public Color StateColor => !IsInteractable ? disabledColor : IsPressed ? pressedColor : IsSelected || IsPointerOver ? highlightedColor : normalColor;

    public void Select() => UiEventSystem.Current?.Select(this);

    /// <summary>Pressed by the pointer or with submit.</summary>
    internal abstract void Press();

    /// <summary>A navigation step while selected; true when the widget used it (a drop-down moving through its list).</summary>
    internal virtual bool Navigate(int dx, int dy) => false;

    protected override void OnDeactivated()
    {
        IsPressed = false;
        IsPointerOver = false;
        if (UiEventSystem.Current?.Selected == this) UiEventSystem.Current.Select(null);
    }
}
