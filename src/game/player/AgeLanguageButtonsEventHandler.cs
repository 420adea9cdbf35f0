/*
 * Relays a click on any listed button to OnButtonClick, without telling which one was pressed.
 */
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>Funnels the clicks of a group of buttons into one notification.</summary>
public class AgeLanguageButtonsEventHandler : Component
{
    public List<UiButton> buttons = new();

    public event Action? OnButtonClick;

    public void AddListener(Action subscriber) => OnButtonClick += subscriber;

    public void RemoveListener(Action subscriber) => OnButtonClick -= subscriber;

    protected override void OnCreated()
    {
        // Only buttons listed by now are hooked; subscribers may join later, as the event is read
        // at each click.
        foreach (var button in buttons) button.onClick.AddListener(() => OnButtonClick?.Invoke());
    }
}
