using Borvi.Engine.Timing;

namespace Borvi.Engine.Tweens;

/// <summary>A tween of one value from where it is when it starts (or a given start) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    // Either closures (getter, setter) or shared accessors of one object (state, get, set).
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly object? _state;
    private readonly Func<object, T>? _stateGet;
    private readonly Action<object, T>? _stateSet;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _start = default!;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : this(endValue, duration, lerp)
    {
        _getter = getter;
        _setter = setter;
    }

    internal Tweener(object state, Func<object, T> get, Action<object, T> set, T endValue, float duration, Func<T, T, float, T> lerp)
        : this(endValue, duration, lerp)
    {
        _state = state;
        _stateGet = get;
        _stateSet = set;
    }

    private Tweener(T endValue, float duration, Func<T, T, float, T> lerp)
    {
        _lerp = lerp;
        _duration = Math.Max(0f, duration);
        EndValue = endValue;
    }

    public override float Duration => _duration;
    public T EndValue { get; }
    public T StartValue => _start;
    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Starts from <paramref name="value"/> instead of the value at start, set at once.</summary>
    public Tweener<T> From(T value)
    {
        _start = value;
        _hasFrom = true;
        Set(value);
        return this;
    }

    private protected override void Begin()
    {
        if (!_hasFrom) _start = _stateGet is null ? _getter!() : _stateGet(_state!);
    }

    private protected override void Render(float time, bool jump)
    {
        var progress = _duration <= 0f ? 1f : Easing.Evaluate(Ease, time / _duration);
        Set(_lerp(_start, EndValue, progress));
    }

    private void Set(T value)
    {
        if (_stateSet is null) _setter!(value);
        else _stateSet(_state!, value);
    }
}
