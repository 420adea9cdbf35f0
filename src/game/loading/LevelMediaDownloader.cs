using System.Collections;
using System.Globalization;
using System.Text;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Web;
using DTOs;
using REST;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>
/// Before a level's challenges are fetched, asks the content server for the level's media list, downloads every
/// file that is not yet in the media folder (a few at a time) behind the loading pop-up, and then, when so set,
/// starts the training set sync with "StartLoadingDynamicContent". A served address whose file name is not a
/// plain file name is refused with a warning and neither written nor read.
/// </summary>
public class LevelMediaDownloader : Component
{
    /// <summary>Transfers of one batch that run at the same time; the rest wait for a free place.</summary>
    public const int ParallelDownloads = 4;

    /// <summary>Send "StartLoadingDynamicContent" when the batch is over.</summary>
    public bool triggerSyncTrainingData;
    /// <summary>Start the batch before the first frame.</summary>
    public bool autoLoadMedia = true;

    private LevelMediaInfo? levelMedia;
    private float filesForDownload;
    private float remainingFilesForDownload;
    private int _running;
    private long _finishedBytes;
    private readonly List<WebRequest> _transfers = new();

    /// <summary>
    /// Raised when a batch is over (no file was missing, or its last file has finished) and when the media list
    /// could not be had: the moment the level may go on to its challenge.
    /// </summary>
    public event Action? BatchOver;

    /// <summary>Files of the batch, counted when it started.</summary>
    public int FilesForDownload => (int)filesForDownload;

    /// <summary>Files of the batch that have finished, downloaded or failed.</summary>
    public int FilesFinished => (int)(filesForDownload - remainingFilesForDownload);

    /// <summary>Whether a batch is under way.</summary>
    public bool IsDownloading => remainingFilesForDownload > 0;

    /// <summary>Bytes written by the batch so far, files still under way included.</summary>
    public long BytesDownloaded => _finishedBytes + _transfers.Sum(t => t.BytesReceived);

    /// <summary>
    /// How far the batch is, from 0 to 1: finished files count whole, files under way by the share of their bytes
    /// that has arrived.
    /// </summary>
    public float Progress
    {
        get
        {
            if (filesForDownload <= 0) return 1f;
            var partial = _transfers.Sum(t => t.ExpectedBytes > 0 ? Math.Clamp((float)t.BytesReceived / t.ExpectedBytes, 0f, 1f) : 0f);
            return Math.Clamp((FilesFinished + partial) / filesForDownload, 0f, 1f);
        }
    }

    protected override void OnStart()
    {
        if (autoLoadMedia) StartLoadingMediaFiles();
    }

    /// <summary>Downloads the media of the content key of the <see cref="LoadContentScene"/> (else the <see cref="SyncTrainingData"/>) beside it.</summary>
    public void StartLoadingMediaFiles()
    {
        var key = GetComponent<LoadContentScene>()?.contentKey ?? GetComponent<SyncTrainingData>()?.contentKey;
        DownloadMediaFiles(key ?? string.Empty);
    }

    /// <summary>Fetches the media list of <paramref name="contentKey"/> and starts the batch.</summary>
    public void DownloadMediaFiles(string contentKey)
    {
        LoggerHelper.LogMessage("start file download ..." + contentKey);
        var path = ContentPaths.Media(contentKey, LocalizationManager.CurrentContentLanguage.ToStringCode());
        Rest.Send<LevelMediaInfo>(RequestsProvider.CreateGetRequest(path), list =>
        {
            levelMedia = list;
            StartRoutine(DownloadManager(), nameof(DownloadManager));
        }, error =>
        {
            GameEngine.Current.Log.Error("Error while downloading content:" + Environment.NewLine + error);
            BatchOver?.Invoke();
        });
    }

    /// <summary>How many addresses of the list name a plain file name that is not in the media folder.</summary>
    public int GetTotalFilesToDownload() => Missing(warn: false).Count;

    /// <summary>The addresses to download: a plain file name not in the media folder. Refused addresses are warned about once.</summary>
    private List<(string url, string path)> Missing(bool warn)
    {
        var missing = new List<(string, string)>();
        if (levelMedia is null) return missing;
        foreach (var url in levelMedia)
        {
            var name = MediaHelper.FileNameFromURL(url);
            if (MediaHelper.MediaFilePath(name) is not { } path)
            {
                if (warn)
                    GameEngine.Current.Log.Warning($"Media address refused, its file name is not a plain file name: {Printable(url)}");
                continue;
            }
            if (!File.Exists(path)) missing.Add((url!, path));
        }
        return missing;
    }

    private IEnumerator DownloadManager()
    {
        // The files missing now make the batch: each of them counts once it has finished, whatever else turns up.
        var batch = Missing(warn: true);
        filesForDownload = remainingFilesForDownload = batch.Count;
        _finishedBytes = 0;
        if (batch.Count > 0)
        {
            LoggerHelper.LogMessage("about to download " + batch.Count + " files");
            Dispatcher.SendMessage(UIManagerEvents.ShowLoadingUI, null, this);
            foreach (var (url, path) in batch) StartRoutine(DownloadFile(url, path));
        }
        else
        {
            LoggerHelper.LogMessage("no files for download");
            if (triggerSyncTrainingData) Dispatcher.SendMessage(ContentSyncEvents.StartLoadingDynamicContent, null, this);
            BatchOver?.Invoke();
        }
        yield return null;
    }

    /// <summary>Downloads one counted file of the batch when a place is free, and reports the batch's progress.</summary>
    private IEnumerator DownloadFile(string fileURL, string path)
    {
        while (_running >= ParallelDownloads) yield return null;
        _running++;
        LoggerHelper.LogMessage("starting file download ..." + fileURL);
        var web = Rest.CreateFileDownload(fileURL, path);
        _transfers.Add(web);
        var done = false;
        try { web.Send(_ => done = true); }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or InvalidOperationException)
        {
            GameEngine.Current.Log.Warning($"Media file {Printable(fileURL)} cannot be requested: {ex.Message}");
            done = true;
        }
        while (!done) yield return null;
        _running--;
        _transfers.Remove(web);
        if (web.IsNetworkError || web.IsHttpError)
            GameEngine.Current.Log.Warning($"Media file {Printable(fileURL)} was not downloaded: {web.Error}");
        else if (web.IsDone)
        {
            _finishedBytes += web.BytesReceived;
            LoggerHelper.LogMessage("File successfully downloaded and saved to " + path);
        }

        remainingFilesForDownload -= 1;
        var percent = ProgressPercent(remainingFilesForDownload, filesForDownload);
        LoggerHelper.LogMessage("remaining " + remainingFilesForDownload + "/" + filesForDownload + " , " + percent + "%");
        Dispatcher.SendMessage(UIManagerEvents.UpdateLoadingUIProgress, ProgressText(percent), this);
        if (remainingFilesForDownload <= 0)
        {
            Dispatcher.SendMessage(UIManagerEvents.HideLoadingUI, null, this);
            if (triggerSyncTrainingData) Dispatcher.SendMessage(ContentSyncEvents.StartLoadingDynamicContent, null, this);
            BatchOver?.Invoke();
        }
    }

    /// <summary>100 − 100 × remaining / total, to the nearest whole number (a half to the even one).</summary>
    public static int ProgressPercent(float remaining, float total) =>
        total <= 0 ? 100 : (int)Math.Round(100.0 - 100.0 * remaining / total, MidpointRounding.ToEven);

    /// <summary>The loading pop-up's progress text: the percent, a blank and "%".</summary>
    public static string ProgressText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>An address as a log line may show it: control characters written as escapes.</summary>
    private static string Printable(string? text)
    {
        if (text is null) return "(none)";
        var b = new StringBuilder(text.Length);
        foreach (var c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return b.ToString();
    }
}
