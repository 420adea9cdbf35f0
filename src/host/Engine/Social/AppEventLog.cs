using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Social;

/// <summary>
/// The social network SDK's app-event log, kept on this computer only: every app event becomes one JSON line of
/// the file <see cref="FileName"/> in the folder it is given (the current player profile's). Nothing is sent
/// anywhere. Like the SDK it stands in for, it must be initialised first; the initialisation completes in the next
/// frame, and events logged before then are refused.
/// </summary>
public sealed class AppEventLog
{
    public const string FileName = "app_events.log";
    /// <summary>The event an app activation writes.</summary>
    public const string ActivateAppEvent = "fb_mobile_activate_app";
    /// <summary>When the file grows past this, it becomes "app_events.log.1" (replacing an older one) and a new one starts.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<string> _folder;
    private readonly MainThreadQueue _mainThread;
    private readonly EngineLog? _log;
    private Action<bool>? _onHideUnity;
    private bool _initializing;

    /// <param name="folder">The folder of the file, asked at every write (it follows the player profile in use).</param>
    public AppEventLog(Func<string> folder, MainThreadQueue mainThread, EngineLog? log = null)
    {
        _folder = folder;
        _mainThread = mainThread;
        _log = log;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The file events are written to now.</summary>
    public string FilePath => Path.Combine(_folder(), FileName);

    /// <summary>
    /// Starts the initialisation; <paramref name="onInitComplete"/> runs in the next frame, once
    /// <see cref="IsInitialized"/> is true. <paramref name="onHideUnity"/> is told when the game is hidden or shown.
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        _onHideUnity = onHideUnity;
        if (IsInitialized || _initializing) return;
        _initializing = true;
        _mainThread.Post(() =>
        {
            _initializing = false;
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Records that the app became active.</summary>
    public void ActivateApp() => LogAppEvent(ActivateAppEvent, null, null);

    /// <summary>Appends one event line; refused before the initialisation has completed.</summary>
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(logEvent);
        if (!IsInitialized) throw new InvalidOperationException("The app-event log is used before its initialisation completed.");
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["event"] = logEvent,
            ["valueToSum"] = valueToSum,
            ["parameters"] = parameters ?? new Dictionary<string, object?>(),
        }, s_json);
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (new FileInfo(path) is { Exists: true, Length: > MaxFileBytes }) File.Move(path, path + ".1", overwrite: true);
            File.AppendAllText(path, line + "\n", s_utf8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"An app event could not be written ({ex.Message}).");
        }
    }

    /// <summary>Deletes the log of the profile in use (and its older part); what cannot be deleted is warned about.</summary>
    public void DeleteFiles()
    {
        foreach (var path in new[] { FilePath, FilePath + ".1" })
        {
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"The app-event log {path} could not be deleted ({ex.Message}).");
            }
        }
    }

    /// <summary>The game was hidden (false) or shown again (true); passed to the initialiser's handler.</summary>
    public void SetGameShown(bool shown) => _onHideUnity?.Invoke(shown);
}
