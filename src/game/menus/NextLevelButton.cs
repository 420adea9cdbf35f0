using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The success pop-up's arrow: opens the level that comes next (the one the result unlocked).</summary>
public class NextLevelButton : Component
{
    private UiButton? _button;

    protected override void OnActivated()
    {
        _button = GetComponent<UiButton>();
        if (_button is not null) _button.Clicked += OnClicked;
    }

    protected override void OnDeactivated()
    {
        if (_button is not null) _button.Clicked -= OnClicked;
    }

    private static void OnClicked(UiButton button)
    {
        if (LevelMetrics.Instance?.nextLevel is { Length: > 0 } next) LevelTransitionHelper.Open(next);
    }
}
