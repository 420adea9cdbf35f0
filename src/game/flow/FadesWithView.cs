using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// An interface canvas that fades with the view: its group is as transparent as the screen faders are
/// opaque, so nothing is drawn over a covered screen.
/// </summary>
public class FadesWithView : Component
{
    private readonly ViewCover _cover = new();
    private UiGroup? _group;

    protected override void OnStart() => _group = GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();

    protected override void OnLateUpdate()
    {
        if (_group is not null) _group.alpha = 1f - _cover.Opacity();
    }
}
