using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time: a <see cref="Tweener{T}"/> on one value or a <see cref="Sequence"/> of them.
/// Tweens are made through <see cref="To{T}"/>-style factories and the extension methods on transforms and renderers,
/// are stepped by the engine's <see cref="TweenSystem"/> from the frame after they are made, and discard themselves
/// when done unless auto-kill is switched off.
/// </summary>
public abstract class Tween
{
    private float _elapsed;

    internal Sequence? Parent { get; set; }
    internal long CreatedFrame { get; set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>How many times it plays; -1 forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Whether it discards itself once complete.</summary>
    public bool AutoKill { get; internal set; } = true;
    /// <summary>Steps with real time, so it runs while the game is paused.</summary>
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>What it animates; a destroyed target stops it, and <see cref="KillTweensOf"/> finds it by this.</summary>
    public object? Target { get; internal set; }
    public string? Id { get; internal set; }

    /// <summary>Length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    /// <summary>False once killed (stopped for good).</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool HasStarted { get; private set; }
    public int CompletedLoops { get; private set; }
    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => _elapsed;

    // Few tweens have callbacks: kept apart, they leave the tween small, and a frame stepping thousands of
    // tweens loads fewer cache lines.
    internal TweenCallbacks? Callbacks;
    internal TweenCallbacks CallbacksToAdd => Callbacks ??= new TweenCallbacks();

    /// <summary>Called when the first loop begins (after the delay): tweeners take their start value here.</summary>
    private protected virtual void Begin() { }

    /// <summary>Shows the state at <paramref name="time"/> within one loop. <paramref name="jump"/> skips callbacks on the way.</summary>
    private protected abstract void Render(float time, bool jump);

    /// <summary>Called when a new loop of the Restart kind begins, before it renders.</summary>
    private protected virtual void Rewind() { }

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops it for good. Without <paramref name="complete"/> it stops where it stands.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
        Invoke(Callbacks?.Kill);
    }

    private protected virtual void OnKilled() { }

    internal void KillSilently()
    {
        IsActive = false;
        OnKilled();
    }

    /// <summary>Jumps to the end, running the callbacks on the way; endless loops end with the current loop.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (Loops < 0) Loops = CompletedLoops + 1;
        GotoElapsed(TotalDuration, jump: false);
    }

    /// <summary>Back to the start and playing again (not for killed tweens).</summary>
    public void Restart()
    {
        if (!IsActive) return;
        GotoElapsed(0f, jump: true);
        Rewind();
        IsComplete = false;
        CompletedLoops = 0;
        IsPlaying = true;
    }

    /// <summary>A wait for routines: until it completes or is killed.</summary>
    public Wait WaitForCompletion() => new WaitUntil(() => !IsActive || IsComplete);

    internal void Advance(float deltaTime)
    {
        if (!IsActive || !IsPlaying || IsComplete) return;
        GotoElapsed(_elapsed + deltaTime, jump: false);
    }

    /// <summary>Moves to a time since play began (delay included), forwards or backwards.</summary>
    internal void GotoElapsed(float elapsed, bool jump)
    {
        if (!IsActive) return;
        var total = TotalDuration;
        elapsed = Math.Clamp(elapsed, 0f, total);
        var previous = _elapsed;
        var forward = elapsed >= previous;
        if (forward && IsComplete) return;
        _elapsed = elapsed;

        if (elapsed < Delay || (elapsed == 0f && !HasStarted && jump))
        {
            if (HasStarted) { CompletedLoops = 0; IsComplete = false; Render(0f, jump); }
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
            Invoke(Callbacks?.Start);
            if (!IsActive) return;
        }

        var d = Duration;
        var loops = d <= 0f ? 1 : Loops;
        var position = elapsed - Delay;
        int loop;
        float local;
        var finished = loops >= 0 && (d <= 0f || position >= d * loops - 1e-6f);
        if (finished) { loop = loops - 1; local = d; }
        else { loop = (int)MathF.Floor(position / d); local = position - loop * d; }

        if (!forward)
        {
            CompletedLoops = loop;
            IsComplete = false;
            Render(LoopTime(loop, local, d), jump);
            return;
        }

        while (CompletedLoops < loop)
        {
            Render(LoopTime(CompletedLoops, d, d), jump);
            CompletedLoops++;
            if (!jump) Invoke(Callbacks?.StepComplete);
            if (!IsActive) return;
            if (LoopType == LoopType.Restart) Rewind();
        }
        Render(LoopTime(loop, local, d), jump);
        if (!IsActive) return;
        if (!jump) Invoke(Callbacks?.Update);
        if (!finished || !IsActive) return;

        CompletedLoops = loops;
        IsComplete = true;
        if (!jump)
        {
            Invoke(Callbacks?.StepComplete);
            Invoke(Callbacks?.Complete);
        }
        if (AutoKill && Parent is null && IsActive) Kill();
    }

    private float LoopTime(int loop, float local, float d) =>
        LoopType == LoopType.Yoyo && (loop & 1) == 1 ? d - local : local;

    private void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex)
        {
            GameEngine.CurrentOrNull?.Log.Exception(ex, $"Tween callback{(Id is null ? "" : $" of '{Id}'")}");
        }
    }

    // ---- Factories ----

    private static TweenSystem Runner => GameEngine.Current.Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Runner.Register(new Tweener<float>(getter, setter, endValue, duration, Blend<float>.Lerp));

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter,
        System.Numerics.Vector2 endValue, float duration) =>
        Runner.Register(new Tweener<System.Numerics.Vector2>(getter, setter, endValue, duration, Blend<System.Numerics.Vector2>.Lerp));

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter,
        System.Numerics.Vector3 endValue, float duration) =>
        Runner.Register(new Tweener<System.Numerics.Vector3>(getter, setter, endValue, duration, Blend<System.Numerics.Vector3>.Lerp));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Runner.Register(new Tweener<Color>(getter, setter, endValue, duration, Blend<Color>.Lerp));

    /// <summary>
    /// A tween on a value of <paramref name="target"/>, read and written by shared (static) accessors rather
    /// than closures over it: no allocation beyond the tween itself, and one object fewer to reach each step.
    /// </summary>
    internal static Tweener<T> On<T>(object target, Func<object, T> get, Action<object, T> set, T endValue, float duration)
    {
        var tween = Runner.Register(new Tweener<T>(target, get, set, endValue, duration, Blend<T>.Lerp));
        tween.Target = target;
        return tween;
    }

    /// <summary>A tween on any value with its own blend.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) =>
        Runner.Register(new Tweener<T>(getter, setter, endValue, duration, lerp));

    /// <summary>An empty sequence, ready for Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence() => Runner.Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public static Sequence DelayedCall(float seconds, Action callback) => Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills every running tween on <paramref name="target"/>; answers how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => Runner.Kill(target, complete);
}
