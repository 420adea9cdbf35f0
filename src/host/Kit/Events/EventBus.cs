using Borvi.Engine.Core;

namespace Borvi.Kit.Events;

/// <summary>Receives every record of type <typeparamref name="T"/> triggered on the bus.</summary>
public interface IEventListener<T> where T : struct
{
    void OnEvent(T record);
}

/// <summary>A record that names itself for run controls (such as --until) instead of by its type name.</summary>
public interface INamedEvent
{
    string EventName { get; }
}

/// <summary>
/// The kit's typed event bus. <see cref="Trigger{T}"/> hands a copy of the record to every listener
/// registered for its type; records are value types so no listener can change what another one sees.
/// Listeners are usually components, which register when activated and unregister when deactivated.
/// </summary>
/// <remarks>
/// Each engine has its own set of listeners (engines side by side do not hear each other). Listening needs a
/// running engine; without one nothing is heard, removed or counted.
/// </remarks>
public static class EventBus
{
    private static EventHub Hub => GameEngine.Current.Services.GetOrCreate<EventHub>();
    private static EventHub? HubOrNull => GameEngine.CurrentOrNull?.Services.GetOrCreate<EventHub>();

    public static void AddListener<T>(IEventListener<T> listener) where T : struct =>
        Hub.Channel<T>().Add(listener, listener.OnEvent);

    public static void RemoveListener<T>(IEventListener<T> listener) where T : struct =>
        HubOrNull?.Channel<T>().Remove(listener);

    public static void AddListener<T>(Action<T> handler) where T : struct =>
        Hub.Channel<T>().Add(handler, handler);

    public static void RemoveListener<T>(Action<T> handler) where T : struct =>
        HubOrNull?.Channel<T>().Remove(handler);

    public static int ListenerCount<T>() where T : struct => HubOrNull?.Channel<T>().Count ?? 0;

    /// <summary>
    /// Delivers <paramref name="record"/> to the listeners of its type, in the order they registered.
    /// A failing listener is logged and does not keep the others from hearing the record.
    /// </summary>
    public static void Trigger<T>(T record) where T : struct
    {
        HubOrNull?.Channel<T>().Deliver(record);
        GameEngine.CurrentOrNull?.ReportNamedEvent(record is INamedEvent named ? named.EventName : typeof(T).Name);
    }

    private sealed class EventHub
    {
        private readonly Dictionary<Type, object> _channels = new();

        public Channel<T> Channel<T>() where T : struct
        {
            if (!_channels.TryGetValue(typeof(T), out var channel))
                _channels[typeof(T)] = channel = new Channel<T>();
            return (Channel<T>)channel;
        }
    }

    private sealed class Channel<T> where T : struct
    {
        // The key is what callers remove by (the listener object or the delegate).
        private readonly List<(object key, Action<T> handler)> _listeners = new();

        public int Count => _listeners.Count;

        public void Add(object key, Action<T> handler)
        {
            // Registering twice would deliver twice; a component activated again must not hear double.
            if (_listeners.Exists(l => Equals(l.key, key))) return;
            _listeners.Add((key, handler));
        }

        public void Remove(object key) => _listeners.RemoveAll(l => Equals(l.key, key));

        public void Deliver(T record)
        {
            if (_listeners.Count == 0) return;
            // A snapshot: listeners that register or leave while the record is out take effect next time.
            foreach (var (_, handler) in _listeners.ToArray())
            {
                try { handler(record); }
                catch (Exception ex)
                {
                    var log = GameEngine.CurrentOrNull?.Log;
                    if (log is null) throw;
                    log.Exception(ex, $"Listener of {typeof(T).Name} failed");
                }
            }
        }
    }
}
