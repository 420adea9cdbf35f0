using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// An interface canvas that fades with the view: its group is as transparent as the screen faders are
/// opaque, so nothing is drawn over a covered screen.
/// </summary>
public class FadesWithView : Component
{
    /// <summary>A challenge's own controls: hidden and not pressable while the challenge waits beside a level for the player to come through its door.</summary>
    public bool onlyInChallenge;

    private readonly ViewCover _cover = new();
    private UiGroup? _group;

    protected override void OnStart() => _group = GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();

    protected override void OnLateUpdate()
    {
        if (_group is null) return;
        var waiting = onlyInChallenge && UIHelper.Instance is { WaitsForDoor: true };
        _group.alpha = waiting ? 0f : 1f - _cover.Opacity();
        _group.interactable = _group.blocksRaycasts = !waiting;
    }
}
