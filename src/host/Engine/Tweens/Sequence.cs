namespace Borvi.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline. Items added to a sequence are played by it
/// (no longer on their own); callbacks run when the timeline passes their time.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    // The end that intervals and callbacks have reached; items may reach further.
    private float _end;
    private float _lastAppendStart;
    // Below every item's time, so items at 0 run on the first step.
    private const float BeforeStart = -1f;
    private float _lastTime = BeforeStart;

    private sealed record Entry(float Start, Tween? Tween, Action? Callback, long Order);

    internal Sequence() { }

    public override float Duration
    {
        get
        {
            var d = _end;
            foreach (var e in _entries)
                if (e.Tween is { } t) d = Math.Max(d, e.Start + t.TotalDuration);
            return d;
        }
    }
    public int Count => _entries.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween);

    /// <summary>Adds a tween that starts with the item appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Add(_lastAppendStart, tween);

    /// <summary>Adds a tween starting at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Add(time, tween);

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _end = Duration + Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        time = Math.Max(0f, time);
        _entries.Add(new Entry(time, null, callback, _entries.Count));
        _end = Math.Max(_end, time);
        Sort();
        return this;
    }

    private Sequence Add(float time, Tween tween)
    {
        if (tween == this || tween.Parent is not null) throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (!tween.IsActive) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        time = Math.Max(0f, time);
        tween.Parent = this;
        if (tween.Loops < 0) tween.Loops = 1; // an endless item would never let the sequence end
        _entries.Add(new Entry(time, tween, null, _entries.Count));
        _lastAppendStart = time;
        Sort();
        return this;
    }

    private void Sort() => _entries.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));

    private protected override void Begin() => _lastTime = BeforeStart;

    private protected override void Rewind()
    {
        Render(0f, jump: true);
        _lastTime = BeforeStart;
    }

    private protected override void Render(float time, bool jump)
    {
        var forward = time >= _lastTime;
        var last = _lastTime;
        _lastTime = time;
        if (forward)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                if (!IsActive) return;
                Step(_entries[i], time, last, forward: true, jump);
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                if (!IsActive) return;
                Step(_entries[i], time, last, forward: false, jump);
            }
        }
    }

    private static void Step(Entry e, float time, float last, bool forward, bool jump)
    {
        if (e.Callback is { } callback)
        {
            if (jump) return;
            var crossed = forward ? e.Start > last && e.Start <= time : e.Start < last && e.Start >= time;
            if (crossed) callback();
            return;
        }
        var tween = e.Tween!;
        if (!tween.IsActive) return;
        var local = time - e.Start;
        if (forward)
        {
            if (local < 0f) return;
            tween.GotoElapsed(Math.Min(local, tween.TotalDuration), jump);
        }
        else
        {
            if (!tween.HasStarted) return;
            tween.GotoElapsed(Math.Max(local, 0f), jump);
        }
    }

    private protected override void OnKilled()
    {
        foreach (var e in _entries)
            e.Tween?.KillSilently();
    }
}
