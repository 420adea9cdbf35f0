using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Tweens;

/// <summary>
/// Steps every running tween once per frame, after the frame calls and routines. A tween made during a frame
/// is first stepped in the next one; a tween whose target object or component was destroyed stops silently.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly TimeState _time;
    private readonly List<Tween> _tweens = new();

    internal TweenSystem(TimeState time) => _time = time;

    public int Order => 100;

    /// <summary>Tweens playing on their own (not those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal T Register<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    void IEngineSystem.Frame(float deltaTime, float unscaledDeltaTime)
    {
        var frame = _time.FrameCount;
        var count = _tweens.Count;
        // The list is swept only in a frame that met a finished tween: a second pass over thousands of
        // running tweens every frame costs as much as stepping them.
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) { finished = true; continue; }
            if (t.CreatedFrame == frame) continue;
            if (IsGone(t.Target)) { t.KillSilently(); finished = true; continue; }
            t.Advance(t.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
            finished |= !t.IsActive || t.Parent is not null;
        }
        if (finished) _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    private static bool IsGone(object? target) => target switch
    {
        Component c => c.IsDestroyed,
        GameObject o => o.IsDestroyed,
        Transform tr => tr.IsDestroyed,
        _ => false,
    };

    internal int Kill(object target, bool complete)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Parent is not null || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops every tween where it stands.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens.ToArray()) t.KillSilently();
        _tweens.Clear();
    }
}
