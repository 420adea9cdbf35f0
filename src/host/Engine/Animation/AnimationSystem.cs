using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Animation;

/// <summary>Steps every active animator once per frame, after the frame's updates, in scaled time.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<SkeletonAnimation> _skeletons = new();
    private readonly List<Animator> _stepping = new();
    private readonly List<SkeletonAnimation> _steppingSkeletons = new();

    public int Order => 100;

    public static AnimationSystem For(GameEngine engine) => engine.Services.GetOrCreate<AnimationSystem>();

    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(SkeletonAnimation s) { if (!_skeletons.Contains(s)) _skeletons.Add(s); }
    internal void Unregister(SkeletonAnimation s) => _skeletons.Remove(s);

    public void Frame(float deltaTime, float unscaledDeltaTime)
    {
        // Stepped from a snapshot (events may add or remove animators), kept across frames to allocate nothing.
        _stepping.Clear();
        _stepping.AddRange(_animators);
        foreach (var a in _stepping)
            if (a.IsActiveAndEnabled) a.Advance(deltaTime);
        _steppingSkeletons.Clear();
        _steppingSkeletons.AddRange(_skeletons);
        foreach (var s in _steppingSkeletons)
            if (s.IsActiveAndEnabled) s.Advance(deltaTime);
    }
}
