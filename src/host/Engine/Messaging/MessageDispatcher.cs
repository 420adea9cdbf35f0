using Borvi.Engine.Core;

namespace Borvi.Engine.Messaging;

/// <summary>
/// Named-message dispatcher. A delay of 0 delivers to the listeners at once, inside the send call;
/// a positive delay delivers at the start of the first frame at which that much real time has passed,
/// messages due in the same frame in the order they were posted.
/// </summary>
public sealed class MessageDispatcher
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, List<Action<Message>>> _listeners = new(StringComparer.Ordinal);
    private readonly List<(double due, long seq, Message message)> _delayed = new();
    // Reused each frame so checking for due messages allocates nothing.
    private readonly List<(double due, long seq, Message message)> _due = new();
    private long _sequence;

    internal MessageDispatcher(GameEngine engine) => _engine = engine;

    /// <summary>Raised for every message delivered, before its listeners (used by run controls such as --until).</summary>
    public event Action<Message>? Delivered;

    public void AddListener(string type, Action<Message> handler)
    {
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = new List<Action<Message>>();
        list.Add(handler);
    }

    public void RemoveListener(string type, Action<Message> handler)
    {
        if (_listeners.TryGetValue(type, out var list)) list.Remove(handler);
    }

    public int ListenerCount(string type) => _listeners.TryGetValue(type, out var l) ? l.Count : 0;

    public void SendMessage(string type, object? data = null, object? sender = null, float delay = 0f)
    {
        var message = new Message(type, data, sender, delay);
        if (delay <= 0f)
        {
            Deliver(message);
            return;
        }
        _delayed.Add((_engine.Time.UnscaledTime + delay, _sequence++, message));
    }

    public int PendingCount => _delayed.Count;

    internal void DeliverDue()
    {
        if (_delayed.Count == 0) return;
        var now = _engine.Time.UnscaledTime + 1e-6;
        _due.Clear();
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].due > now) continue;
            _due.Add(_delayed[i]);
            _delayed.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        // Delayed messages sent by a listener join _delayed and wait for a later frame.
        foreach (var d in _due) Deliver(d.message);
    }

    private void Deliver(Message message)
    {
        Delivered?.Invoke(message);
        if (!_listeners.TryGetValue(message.Type, out var list) || list.Count == 0) return;
        foreach (var handler in list.ToArray())
        {
            try { handler(message); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"Listener of \"{message.Type}\" failed"); }
        }
    }

    public void ClearDelayed() => _delayed.Clear();
}

/// <summary>Static access to the running engine's dispatcher.</summary>
public static class Dispatcher
{
    private static MessageDispatcher D => GameEngine.Current.Messages;
    public static void SendMessage(string type, object? data = null, object? sender = null, float delay = 0f) =>
        D.SendMessage(type, data, sender, delay);
    public static void AddListener(string type, Action<Message> handler) => D.AddListener(type, handler);
    public static void RemoveListener(string type, Action<Message> handler) => D.RemoveListener(type, handler);
}
