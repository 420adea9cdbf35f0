using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Files;

namespace Borvi.Engine.Remote;

/// <summary>
/// The remote settings service: values by key, fetched from a <see cref="IRemoteSettingsSource"/>, with a default for
/// every key the settings lack, an <see cref="Updated"/> notification after each fetch, and the last fetched settings
/// kept in the data folder so that a start without network has them too. Once asked for, it fetches again every
/// <see cref="RefreshSeconds"/>, and <see cref="RetrySeconds"/> after a failed fetch.
/// </summary>
public sealed class RemoteSettingsService : IEngineSystem
{
    /// <summary>The identifier of the kept settings in the data folder's save store.</summary>
    public const string CacheIdentifier = "remote_settings";

    private readonly SaveGameStore _cache;
    private readonly EngineLog? _log;
    private JsonObject? _settings;
    private bool _cacheRead;
    private bool _fetching;
    private float _sinceFetch;
    private float? _nextFetchAfter;

    public RemoteSettingsService(SaveGameStore cache, EngineLog? log = null)
    {
        _cache = cache;
        _log = log;
    }

    public IRemoteSettingsSource? Source { get; set; }

    /// <summary>Seconds of real time between fetches once one has succeeded.</summary>
    public float RefreshSeconds { get; set; } = 600f;

    /// <summary>Seconds of real time before a failed fetch is tried again.</summary>
    public float RetrySeconds { get; set; } = 60f;

    /// <summary>Raised on the main thread after new settings have been fetched.</summary>
    public event Action? Updated;

    /// <summary>Whether the settings in use came from the server (in this run, or kept from an earlier one).</summary>
    public bool IsLastUpdatedFromServer => Settings is not null;

    /// <summary>Whether a fetch has completed in this run.</summary>
    public bool FetchedThisRun { get; private set; }

    private JsonObject? Settings
    {
        get
        {
            if (!_cacheRead)
            {
                _cacheRead = true;
                try { _settings ??= _cache.Load<JsonObject?>(CacheIdentifier, null); }
                catch (SaveDataException) { } // kept aside and warned about by the store
            }
            return _settings;
        }
    }

    public bool GetBool(string key, bool defaultValue) =>
        Settings?[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        Settings?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int n) ? n : defaultValue;

    /// <summary>Fetches the settings unless a fetch is under way; without a source nothing happens.</summary>
    public void Fetch()
    {
        if (Source is not { } source || _fetching) return;
        _fetching = true;
        _sinceFetch = 0;
        source.Fetch(received =>
        {
            _fetching = false;
            _nextFetchAfter = RefreshSeconds;
            _cacheRead = true;
            _settings = (JsonObject)received.DeepClone();
            FetchedThisRun = true;
            _cache.Save(CacheIdentifier, _settings);
            Updated?.Invoke();
        }, error =>
        {
            _fetching = false;
            _nextFetchAfter = RetrySeconds;
            _log?.Warning($"The remote settings could not be fetched; {(IsLastUpdatedFromServer ? "the kept ones stay" : "the defaults stay")} in use.");
        });
    }

    void IEngineSystem.Frame(float deltaTime, float unscaledDeltaTime)
    {
        if (_fetching || _nextFetchAfter is not { } after) return;
        _sinceFetch += unscaledDeltaTime;
        if (_sinceFetch >= after) Fetch();
    }
}
