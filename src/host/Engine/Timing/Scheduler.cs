/*
 * Drives routines and delayed calls for components, both advanced by Step. A routine is a stack of
 * enumerators: Start runs it to its first yield, then each Step resumes it once the wait or
 * routine it yielded is done. Delayed calls sit in their own list with a due time and run before
 * the routines in the same Step. Stopping a routine only clears its IsRunning flag; Step drops it
 * from the list at the end.
 */
using System.Collections;
using Borvi.Engine.Core;

namespace Borvi.Engine.Timing;

/// <summary>
/// Steps routines once per frame (after frame calls) and runs delayed operations when due.
/// </summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<(Component owner, string method, float due, long seq)> _invokes = new();
    // Reused each frame so checking for due invokes allocates nothing.
    private readonly List<(Component owner, string method, float due, long seq)> _dueInvokes = new();
    private long _seq;

    internal Scheduler(GameEngine engine) => _engine = engine;

    public int RoutineCount => _routines.Count(r => r.IsRunning);

    /// <summary>Starts the routine; it runs to its first yield at once, inside this call.</summary>
    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        // Starting is refused only when both tests fail, so a disabled component on an active
        // object can still start routines. A refused routine comes back already stopped and never
        // enters the list.
        if (!owner.IsActiveAndEnabled && owner.GameObjectOrNull?.ActiveInHierarchy != true)
        {
            _engine.Log.Warning($"Routine {name ?? "(unnamed)"} cannot start: '{owner.Name}' is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        // Listed before it first runs, so a body that stops its owner's routines also reaches
        // itself.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Leaving the entry in the list keeps Step's indexes valid when one routine stops another.
    /// </summary>
    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void Stop(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>
    /// Due times use scaled time, and a negative delay counts as 0: at time 3, a delay of -1 is due
    /// at 3. The method name is looked up only when the call falls due.
    /// </summary>
    internal void Invoke(Component owner, string method, float delay) =>
        _invokes.Add((owner, method, _engine.Time.Time + Math.Max(0f, delay), _seq++));

    internal void CancelInvoke(Component owner, string method) => _invokes.RemoveAll(i => i.owner == owner && i.method == method);

    internal void CancelInvokes(Component owner) => _invokes.RemoveAll(i => i.owner == owner);

    internal bool IsInvoking(Component owner, string method) => _invokes.Any(i => i.owner == owner && i.method == method);

    internal void Step()
    {
        RunDueInvokes();
        // Routines started during this loop land beyond count; they already ran to their first
        // yield, so they resume in the next Step.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Awaited is { } awaited)
            {
                // A stopped routine releases its waiter just as a finished one does.
                if (awaited.IsRunning) continue;
                r.Awaited = null;
            }
            if (r.CurrentWait is { } wait)
            {
                if (!wait.IsDone(_engine.Time)) continue;
                r.CurrentWait = null;
            }
            Advance(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void RunDueInvokes()
    {
        if (_invokes.Count == 0) return;
        var now = _engine.Time.Time + 1e-6f;
        _dueInvokes.Clear();
        // Walks backwards so RemoveAt does not shift entries still to be checked. Due calls leave
        // the list before any runs, so one that schedules itself again with delay 0 waits for the
        // next Step.
        for (var i = _invokes.Count - 1; i >= 0; i--)
        {
            if (_invokes[i].due > now) continue;
            _dueInvokes.Add(_invokes[i]);
            _invokes.RemoveAt(i);
        }
        if (_dueInvokes.Count == 0) return;
        // List.Sort is not stable, so seq keeps calls with equal due times in the order they were
        // made.
        _dueInvokes.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        foreach (var (owner, method, _, _) in _dueInvokes)
        {
            if (owner.IsDestroyed) continue;
            var m = Component.ParameterlessOperation(owner.GetType(), method);
            if (m is null)
            {
                _engine.Log.Error($"{owner.GetType().Name} has no operation {method} to invoke.");
                continue;
            }
            // Reflection wraps what the method throws; the inner exception is logged and the
            // remaining calls still run.
            try { m.Invoke(owner, null); }
            catch (System.Reflection.TargetInvocationException ex)
            {
                _engine.Log.Exception(ex.InnerException ?? ex, $"{owner.GetType().Name}.{method}");
            }
        }
    }

    /// <summary>Runs the routine until it yields something to wait on, or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // Checked on every pass, since the body may destroy its own owner.
            if (r.Owner.IsDestroyed) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"Routine {r.Name ?? "(unnamed)"} of {r.Owner.GetType().Name} on '{r.Owner.Name}'");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                // A finished nested enumerator hands control back to its parent in the same frame;
                // the routine ends when the last one is popped.
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // one frame
                case Wait w:
                    // Begin fixes the deadline from the current time: WaitSeconds(0.5) yielded at
                    // 2.0 is done at 2.5.
                    w.Begin(_engine.Time);
                    r.CurrentWait = w;
                    return;
                case Routine other:
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}
