using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Files;
using DTOs;
using REST;

namespace BorviGame;

/// <summary>
/// The analytics events on their way to the content server, kept in the player profile until the server has taken
/// them, so that a session played offline (or a game closed before its events went out) is not lost. Events go one
/// at a time, in the order logged. While the server cannot be reached they wait and are tried again after
/// <see cref="RetrySeconds"/>, then after ever longer waits; the outbox holds at most <see cref="Capacity"/> events
/// and drops the oldest first, counting them.
/// </summary>
public sealed class AnalyticsOutbox : IEngineSystem
{
    public const string Identifier = "analytics_outbox";
    public const int DefaultCapacity = 500;

    /// <summary>The saved form: the waiting events, oldest first, and how many were dropped since the last delivery.</summary>
    public sealed class Stored
    {
        public List<JsonObject> events = new();
        public int dropped;
    }

    private readonly GameEngine _engine;
    private Stored _stored = new();
    private string? _folder;
    private bool _sending;
    private float _retryAt;
    private int _failures;

    private AnalyticsOutbox(GameEngine engine) => _engine = engine;

    public static AnalyticsOutbox For(GameEngine engine) => engine.Services.GetOrCreate(static e => new AnalyticsOutbox(e));

    /// <summary>The most events kept; beyond it the oldest are dropped.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    /// <summary>Seconds before the first try again; each further failure doubles the wait, up to <see cref="MaxRetrySeconds"/>.</summary>
    public float RetrySeconds { get; set; } = 15f;

    public const float MaxRetrySeconds = 300f;

    /// <summary>Events waiting to be sent.</summary>
    public int Count => Load().events.Count;

    /// <summary>Events dropped, oldest first, because the outbox was full; reset once the outbox has been emptied.</summary>
    public int Dropped => Load().dropped;

    /// <summary>Whether the last try found the server unreachable (the events then wait for the next try).</summary>
    public bool Offline { get; private set; }

    /// <summary>Keeps the event and sends it when its turn comes.</summary>
    public void Add(JsonObject body)
    {
        // A run without any content server (--offline) has nowhere to deliver to; its events are not kept.
        if (ClientSettings.For(_engine) is null) return;
        var stored = Load();
        stored.events.Add(body);
        var over = stored.events.Count - Capacity;
        if (over > 0)
        {
            stored.events.RemoveRange(0, over);
            stored.dropped += over;
            if (stored.dropped == over || stored.dropped % 100 == 0)
                _engine.Log.Warning($"The analytics outbox is full: {stored.dropped} of the oldest events were dropped so far.");
        }
        Save();
        Pump();
    }

    /// <summary>Tries the server now instead of waiting for the next retry.</summary>
    public void RetryNow()
    {
        _retryAt = 0;
        Pump();
    }

    /// <summary>Forgets every waiting event, in memory and on disk.</summary>
    public void Clear()
    {
        _stored = new Stored();
        _folder = _engine.Saves.Folder;
        _engine.Saves.Delete(Identifier);
    }

    void IEngineSystem.Frame(float deltaTime, float unscaledDeltaTime)
    {
        if (!_sending && _retryAt > 0 && _engine.Time.UnscaledTime >= _retryAt) RetryNow();
    }

    private Stored Load()
    {
        var folder = _engine.Saves.Folder;
        if (folder == _folder) return _stored;
        // Another profile is in use: its own waiting events (a send under way finishes against the old list).
        _folder = folder;
        try { _stored = _engine.Saves.Load<Stored?>(Identifier, null) ?? new Stored(); }
        catch (SaveDataException) { _stored = new Stored(); } // kept aside, with a warning, by the store
        return _stored;
    }

    private void Save()
    {
        if (_stored.events.Count == 0 && _stored.dropped == 0) _engine.Saves.Delete(Identifier);
        else _engine.Saves.Save(Identifier, _stored);
    }

    private void Pump()
    {
        var stored = Load();
        if (_sending || stored.events.Count == 0 || (_retryAt > 0 && _engine.Time.UnscaledTime < _retryAt)) return;
        if (ClientSettings.For(_engine) is null)
        {
            WaitForRetry(); // no server in this run: what earlier runs left waits for a later one
            return;
        }

        var head = stored.events[0];
        var request = RequestsProvider.Get<APost>(RequestType.Analytics)!;
        request.SetBody((JsonObject)head.DeepClone());
        var failed = false;
        request.Finished += () =>
        {
            _sending = false;
            if (failed && (request.NetworkFailed || IsWorthRetrying(request.ResponseCode)))
            {
                WaitForRetry();
                return;
            }
            if (failed) _engine.Log.Warning($"The content server refused an analytics event ({request.ResponseCode}); it is dropped.");
            Delivered(stored, head);
        };
        _sending = true;
        Rest.Send<EmptyDto>(request, null, _ => failed = true);
    }

    private void Delivered(Stored stored, JsonObject head)
    {
        Offline = false;
        _retryAt = 0;
        _failures = 0;
        if (!ReferenceEquals(stored, _stored)) return;
        stored.events.Remove(head);
        if (stored.events.Count == 0 && stored.dropped > 0)
        {
            _engine.Log.Warning($"Analytics events delivered; {stored.dropped} older ones were dropped while the server could not be reached.");
            stored.dropped = 0;
        }
        Save();
        Pump();
    }

    private void WaitForRetry()
    {
        Offline = true;
        // Waiting longer after each failure keeps a long offline spell from filling the log with failed tries.
        var wait = Math.Min(RetrySeconds * MathF.Pow(2, Math.Min(_failures, 16)), MaxRetrySeconds);
        _failures++;
        _retryAt = _engine.Time.UnscaledTime + wait;
    }

    // Busy, timed out or failing on its side: the server may take the event later.
    private static bool IsWorthRetrying(long status) => status is 0 or 408 or 429 or >= 500;
}
