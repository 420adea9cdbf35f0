using System.Collections.Concurrent;

namespace Borvi.Engine.Timing;

/// <summary>Work posted from any thread that runs on the main thread at the start of a later frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    public int PendingCount => _pending.Count;

    internal void RunPending()
    {
        // Only what was queued before this frame began; work posted while running waits a frame.
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++) action();
    }
}
