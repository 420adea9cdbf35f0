using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Animation;

/// <summary>
/// Plays an animation state machine on its object. Parameters drive the transitions; the current state's clip
/// sets the frame of the sprite holder on the object and calls its events' operations as play time passes them.
/// Stepped by the <see cref="AnimationSystem"/> after the frame's updates.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Content path of the controller file; loaded when created unless a controller was set.</summary>
    public string controllerPath = "";

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _eventCounts = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private bool _stateFresh;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            _triggers.Clear();
            if (value is null) { CurrentState = null; CurrentClip = null; return; }
            foreach (var p in value.Parameters) if (p.Type != AnimatorParameterType.Trigger) _values[p.Name] = p.Default;
            Enter(value.GetState(value.DefaultState) ?? value.States.FirstOrDefault());
        }
    }

    public AnimatorState? CurrentState { get; private set; }
    public string? CurrentStateName => CurrentState?.Name;
    /// <summary>The current state's clip, looked up once when the state is entered rather than by name every frame.</summary>
    public AnimationClip? CurrentClip { get; private set; }
    /// <summary>Seconds the current state has played (speed applied).</summary>
    public float StateTime { get; private set; }
    /// <summary>Play time as a fraction of the clip's length (1 = one full play).</summary>
    public float NormalizedTime => CurrentClip is { Length: > 0 } c ? StateTime / c.Length : 0f;
    public float speed = 1f;

    /// <summary>Raised for every animation event fired, after its operation was called.</summary>
    public event Action<Animator, AnimationEvent>? EventFired;

    protected override void OnCreated()
    {
        if (_controller is null && ContentFiles.LoadOrLog(controllerPath, AnimatorController.Load, $"Animator on '{Name}'") is { } controller)
            Controller = controller;
    }

    protected override void OnActivated() => AnimationSystem.For(GameEngine.Current).Register(this);
    protected override void OnDeactivated() => GameEngine.CurrentOrNull?.Services.Get<AnimationSystem>()?.Unregister(this);

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => GetValue(name) != 0f;
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)GetValue(name);
    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorParameterType.Float);
    public float GetFloat(string name) => GetValue(name);

    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state by name, from its start.</summary>
    public void Play(string stateName) => Play(stateName, 0f);

    /// <summary>Jumps to a state by name, at a fraction (0 to 1) of its clip's length.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            GameEngine.Current.Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        Enter(state);
        if (normalizedTime <= 0f || CurrentClip is not { Length: > 0 } clip) return;
        StateTime = Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
        ShowFrame();
    }

    /// <summary>How many times the named event has fired on this animator.</summary>
    public long EventCount(string name) => _eventCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>A routine wait that ends in the first frame after the named event fires (events fired earlier do not count).</summary>
    public Wait WaitForEvent(string name)
    {
        var seen = EventCount(name);
        return new WaitUntil(() => EventCount(name) > seen);
    }

    private float GetValue(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    private void SetValue(string name, float value, AnimatorParameterType type)
    {
        if (Check(name, type)) _values[name] = value;
    }

    private bool Check(string name, AnimatorParameterType type)
    {
        AnimatorParameter? p = null;
        if (_controller is not null)
            foreach (var candidate in _controller.Parameters)
                if (candidate.Name == name) { p = candidate; break; }
        if (p is not null && p.Type == type) return true;
        GameEngine.CurrentOrNull?.Log.Warning(p is null
            ? $"Animator on '{Name}' has no parameter '{name}'."
            : $"Animator parameter '{name}' on '{Name}' is a {p.Type}, not a {type}.");
        return false;
    }

    private void Enter(AnimatorState? state)
    {
        CurrentState = state;
        CurrentClip = _controller?.GetClip(state?.Clip);
        StateTime = 0f;
        _stateFresh = true;
        ShowFrame();
    }

    /// <summary>Advances play time, fires the events passed, then takes the first transition whose conditions hold.</summary>
    internal void Advance(float dt)
    {
        if (_controller is null || CurrentState is null) return;
        var clip = CurrentClip;
        var from = StateTime;
        var to = StateTime + dt * speed * CurrentState.Speed;
        var includeStart = _stateFresh;
        _stateFresh = false;
        StateTime = to;
        if (clip is not null) FireEvents(clip, from, to, includeStart);
        if (!IsActiveAndEnabled || _controller is null) return;

        foreach (var t in _controller.Transitions)
        {
            if (t.From != "*" && t.From != CurrentState?.Name) continue;
            if (t.From == "*" && t.To == CurrentState?.Name && t.Conditions.Count == 0) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!AllHold(t.Conditions)) continue;
            foreach (var c in t.Conditions)
                if (Parameter(c.Parameter) is { Type: AnimatorParameterType.Trigger }) _triggers.Remove(c.Parameter);
            Enter(_controller.GetState(t.To));
            // The new state's time-zero events fire in the frame it is entered.
            if (CurrentClip is { } next) { FireEvents(next, 0f, 0f, includeStart: true); _stateFresh = false; }
            return;
        }
        ShowFrame();
    }

    private AnimatorParameter? Parameter(string name)
    {
        var ps = _controller!.Parameters;
        for (var i = 0; i < ps.Count; i++)
            if (ps[i].Name == name) return ps[i];
        return null;
    }

    private bool AllHold(List<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var p = Parameter(c.Parameter);
        if (p is null) return false;
        if (p.Type == AnimatorParameterType.Trigger) return _triggers.Contains(c.Parameter);
        var v = GetValue(c.Parameter);
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        if (clip.Events.Count == 0) return;
        var length = clip.Length;
        // By index over the events there are now: an event handler may add events to the clip.
        var count = clip.Events.Count;
        for (var i = 0; i < count && i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            if (length <= 0 || !clip.Loop)
            {
                if ((includeStart ? e.Time >= from : e.Time > from) && e.Time <= to) Fire(e);
                continue;
            }
            // Looping: every repetition of the event time inside (from, to].
            var first = MathF.Floor(from / length);
            for (var k = first; k * length + e.Time <= to + 1e-6f; k++)
            {
                var at = k * length + e.Time;
                if (at > from + 1e-6f || (includeStart && MathF.Abs(at - from) <= 1e-6f)) Fire(e);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        _eventCounts[e.Function] = EventCount(e.Function) + 1;
        object?[] args = e.String is not null ? [e.String] : e.Int is { } i ? [i] : e.Float is { } f ? [f] : [];
        var called = Operations.Call(GameObject, e.Function, args);
        if (called == 0 && args.Length > 0) called = Operations.Call(GameObject, e.Function);
        if (called == 0 && EventFired is null)
            GameEngine.Current.Log.Warning($"Animation event '{e.Function}' on '{Name}' has no receiver.");
        EventFired?.Invoke(this, e);
    }

    private void ShowFrame()
    {
        if (CurrentClip?.SpriteAt(StateTime) is not { } sprite || GameObjectOrNull is not { } go) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ISpriteHolder holder && !components[i].IsDestroyed) holder.Sprite = sprite;
    }
}
