using Borvi.Engine.Core;
using Borvi.Kit.Gui;

namespace BorviGame;

/// <summary>How much of the view the screen faders cover now: the opacity of the most opaque active one.</summary>
public sealed class ViewCover
{
    private readonly List<ScreenFader> _faders = new();
    private float _nextSearch;

    public float Opacity()
    {
        // A scene load can bring a fader: without one, look again about once a second rather than every frame.
        var now = Borvi.Engine.Timing.Time.Now;
        if (_faders.Any(f => f.IsDestroyed) || (_faders.Count == 0 && now >= _nextSearch))
        {
            _nextSearch = now + 1f;
            _faders.Clear();
            _faders.AddRange(GameObject.FindComponents<ScreenFader>());
        }
        var cover = 0f;
        foreach (var fader in _faders)
            if (fader.IsActiveAndEnabled) cover = MathF.Max(cover, fader.Opacity);
        return cover;
    }
}
