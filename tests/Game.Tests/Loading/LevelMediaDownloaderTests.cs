/*
 * Runs batches of media downloads against a scripted server and checks the progress messages, the
 * stored files and the requests made. ServeList scripts the list for a level key and, unless told
 * otherwise, an answer for each file; Downloader creates the component; RunBatch starts it and
 * steps the engine until the sync message or an error appears. Tests that need to look inside a
 * batch, or that expect no normal end, call DownloadMediaFiles themselves and wait for their own
 * condition. Files are looked up in the engine's data folder, where finished downloads land.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Tests.Web;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame.Tests.Loading;

public sealed class LevelMediaDownloaderTests : IClassFixture<LevelMediaDownloaderTests.ServerFixture>, IDisposable
{
    /// <summary>
    /// One server lives for the whole class and keeps its request log between tests, so requests
    /// are counted by path and not in total.
    /// </summary>
    public sealed class ServerFixture : IDisposable
    {
        public ScriptedServer Server { get; } = new();
        public void Dispose() => Server.Dispose();
    }

    private readonly LoadingFixture _f;

    public LevelMediaDownloaderTests(ServerFixture fixture) => _f = new LoadingFixture(fixture.Server);

    public void Dispose() => _f.Dispose();

    /// <summary>Serves a media list for a fresh key; answers the addresses' paths with their own names as bodies unless told otherwise.</summary>
    private string ServeList(IEnumerable<string> addresses, bool serveFiles = true)
    {
        var key = LoadingFixture.Unique("level")[1..];
        // Copied to a list because the addresses are walked twice, once for the JSON and once for
        // the scripts; a lazy sequence could give different values the second time.
        var list = addresses.ToList();
        _f.Serve($"/content/{key}/media", new JsonObject { ["fileList"] = new JsonArray(list.Select(a => (JsonNode)a).ToArray()) }.ToJsonString());
        if (serveFiles)
            foreach (var address in list)
            {
                // AbsolutePath leaves out the query and keeps percent escapes, while the script is
                // registered under the unescaped path. An address ending in "?size=large" is
                // therefore scripted without that part.
                var path = new Uri(address).AbsolutePath;
                _f.Server.Script(Uri.UnescapeDataString(path), 200, "bytes of " + path, new Dictionary<string, string> { ["Content-Type"] = "application/octet-stream" });
            }
        return key;
    }

    private LevelMediaDownloader Downloader(bool trigger = true)
    {
        // Automatic loading is switched off before the component sees its first frame, so the
        // batch a test starts by hand is the one it measures.
        var d = new GameObject("Door").AddComponent<LevelMediaDownloader>();
        d.autoLoadMedia = false;
        d.triggerSyncTrainingData = trigger;
        return d;
    }

    /// <summary>
    /// ToList is essential: the GUID is drawn while the sequence runs, so a lazy result would yield
    /// other addresses at each pass and the scripted paths would no longer match the listed ones.
    /// The "file" prefix is what the directory searches look for.
    /// </summary>
    private List<string> Files(int n)
    {
        var folder = LoadingFixture.Unique("media");
        return Enumerable.Range(1, n).Select(i => _f.Url($"{folder}/file{i}-{Guid.NewGuid():N}.png")).ToList();
    }

    /// <summary>
    /// Also ends on an error line, so a broken batch fails quickly in the assertions and does not
    /// run into the wait's own limit.
    /// </summary>
    private void RunBatch(LevelMediaDownloader d, string key)
    {
        d.DownloadMediaFiles(key);
        _f.StepUntil(() => _f.Messages.Any(m => m.Type == ContentSyncEvents.StartLoadingDynamicContent) || _f.Errors.Any(), "the batch did not end");
    }

    /// <summary>
    /// The text is the finished share rounded to a whole number: with three files 33.3 gives "33
    /// %", 66.7 gives "67 %", and the last gives "100 %".
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "25 %", "50 %", "75 %", "100 %" })]
    [InlineData(3, new[] { "33 %", "67 %", "100 %" })]
    public void MissingFilesReportTheirProgressThenHideThePopUpUnpauseAndStartTheSync(int files, string[] texts)
    {
        var key = ServeList(Files(files));
        var ui = new GameObject("Loading UI").AddComponent<MediaLoaderUIHelper>();
        var popUp = new GameObject("Pop-up").AddComponent<PopUpUIManager>();
        ui.uiManager = popUp;
        var events = new List<KitEventType>();
        EventBus.AddListener<KitEvent>(e => events.Add(e.EventType));
        var d = Downloader();

        RunBatch(d, key);

        Assert.Equal(texts, _f.Payloads(UIManagerEvents.UpdateLoadingUIProgress));
        // Compares the whole sequence, so order and number both count. Four files make seven
        // messages: show, four updates, hide, start. The sync comes last, when the files it may
        // need are on disk.
        Assert.Equal(
            new[] { UIManagerEvents.ShowLoadingUI }.Concat(texts.Select(_ => UIManagerEvents.UpdateLoadingUIProgress))
                .Concat([UIManagerEvents.HideLoadingUI, ContentSyncEvents.StartLoadingDynamicContent]),
            _f.Messages.Select(m => m.Type));
        Assert.False(popUp.IsShown);
        Assert.Contains(KitEventType.UnPause, events);
        Assert.Equal(files, Directory.GetFiles(_f.MediaFolder, "file*.png").Length);
        Assert.Equal(files, d.FilesFinished);
        Assert.True(d.BytesDownloaded > 0);
        Assert.Equal(1f, d.Progress);
    }

    /// <summary>
    /// The first argument is what is still missing, not what is done: 2 of 3 remaining means one
    /// third finished, hence 33. The two half cases pin the rounding mode, since rounding halves up
    /// would turn 12.5 into 13.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0)]
    [InlineData(1f, 2f, 50)]
    [InlineData(2f, 3f, 33)]
    [InlineData(1f, 3f, 67)]
    [InlineData(7f, 8f, 12)] // 12.5 goes to the even neighbour
    [InlineData(5f, 8f, 38)] // 37.5 goes to the even neighbour
    [InlineData(0f, 3f, 100)]
    public void ThePercentIsRoundedToTheNearestWholeNumberAndHalvesToEven(float remaining, float total, int percent) =>
        Assert.Equal(percent, LevelMediaDownloader.ProgressPercent(remaining, total));

    [Fact]
    public void ALevelWhoseMediaAreAllPresentShowsNoPopUpAndStartsTheSyncWithoutRequestingAFile()
    {
        var files = Files(2);
        // The file is stored under the name the downloader derives from the address; the presence
        // check goes by that name, and the content "here" is accepted as it is.
        foreach (var url in files) File.WriteAllText(Path.Combine(_f.MediaFolder, MediaHelper.FileNameFromURL(url)!), "here");
        var key = ServeList(files, serveFiles: false);
        var d = Downloader();
        d.DownloadMediaFiles(key);
        // Waits for the log line because this path has no progress to follow. The two frames after
        // it leave room for the sync message, and for any pop-up message that should not come.
        _f.StepUntil(() => _f.State.Lines.Contains("no files for download"), "the list did not arrive");
        _f.Engine.StepFrames(2);

        Assert.Equal([ContentSyncEvents.StartLoadingDynamicContent], _f.Messages.Select(m => m.Type));
        Assert.Equal(0, _f.Server.CountFor(new Uri(files[0]).AbsolutePath));
    }

    /// <summary>
    /// The stored name comes from the last path segment without the query, so both addresses map to
    /// one file. Each is still requested once and moves the progress by half, and no partial file
    /// may be left behind.
    /// </summary>
    [Fact]
    public void TwoAddressesEndingInTheSameFileNameAreStoredAsOneFileAndBothCount()
    {
        var name = $"same-{Guid.NewGuid():N}.png";
        var a = _f.Url(LoadingFixture.Unique("a") + "/" + name);
        var b = _f.Url(LoadingFixture.Unique("b") + "/" + name + "?size=large");
        var key = ServeList([a, b]);
        var d = Downloader();

        RunBatch(d, key);

        Assert.Equal(["50 %", "100 %"], _f.Payloads(UIManagerEvents.UpdateLoadingUIProgress));
        Assert.Equal(1, _f.Server.CountFor(new Uri(a).AbsolutePath));
        Assert.Equal(1, _f.Server.CountFor(new Uri(b).AbsolutePath));
        Assert.Equal([name], Directory.GetFiles(_f.MediaFolder, "same-*").Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(_f.MediaFolder, "*.part"));
    }

    /// <summary>
    /// Decoded, the names are "..", one with a null character, one with a line break, one with a
    /// tab, and none at all.
    /// </summary>
    [Theory]
    [InlineData("/m/%2E%2E")]
    [InlineData("/m/nul%00.png")]
    [InlineData("/m/line%0Abreak.png")]
    [InlineData("/m/tab%09.png")]
    [InlineData("/m/")]
    public void AnAddressWhoseFileNameIsNotPlainIsRefusedWithAWarningAndNeitherWrittenNorRead(string path)
    {
        var good = Files(1)[0];
        var bad = _f.Url(path);
        // The files are left unscripted here so that the bad path gets no answer; the good one is
        // scripted by itself on the next line.
        var key = ServeList([bad, good], serveFiles: false);
        _f.Server.Script(new Uri(good).AbsolutePath, 200, "fine");
        var d = Downloader();

        RunBatch(d, key);

        // A refused address is left out of the total: one good file out of one gives a single "100
        // %", not "50 %" first.
        Assert.Equal(["100 %"], _f.Payloads(UIManagerEvents.UpdateLoadingUIProgress));
        // The warning may quote the address but must hold no control characters, so a line break
        // in an address cannot split a log line.
        Assert.Contains(_f.Warnings, w => w.StartsWith("Media address refused", StringComparison.Ordinal) && !w.Any(char.IsControl));
        Assert.Equal(0, _f.Server.Requests.Count(r => r.PathAndQuery.StartsWith("/m/", StringComparison.Ordinal)));
        Assert.Equal([MediaHelper.FileNameFromURL(good)], Directory.GetFiles(_f.MediaFolder, "*.png").Select(Path.GetFileName));
        Assert.Null(MediaHelper.LoadSpriteFromFile(MediaHelper.FileNameFromURL(bad)));
    }

    [Fact]
    public void AFailedFileCountsAsFinishedAndLeavesNothingUnderItsName()
    {
        var files = Files(2);
        var key = ServeList(files);
        // Has to come after ServeList, which scripts the same path with status 200.
        _f.Server.Script(new Uri(files[1]).AbsolutePath, 404, "{}");
        var d = Downloader();

        RunBatch(d, key);

        // Failure still advances the count, otherwise the batch would stop at 50 % and the pop-up
        // would not go away.
        Assert.Equal(["50 %", "100 %"], _f.Payloads(UIManagerEvents.UpdateLoadingUIProgress));
        Assert.True(File.Exists(Path.Combine(_f.MediaFolder, MediaHelper.FileNameFromURL(files[0])!)));
        Assert.False(File.Exists(Path.Combine(_f.MediaFolder, MediaHelper.FileNameFromURL(files[1])!)));
        Assert.Empty(Directory.GetFiles(_f.MediaFolder, "*.part"));
        Assert.Contains(_f.Warnings, w => w.Contains("was not downloaded", StringComparison.Ordinal));
        // A later batch takes the failed file as missing again.
        Assert.Equal(1, d.GetTotalFilesToDownload());
    }

    /// <summary>
    /// Two files more than the limit are listed and every answer is held back by a gate, so the
    /// requests seen so far equal the transfers in flight.
    /// </summary>
    [Fact]
    public void NoMoreThanTheFixedNumberOfFilesAreTransferredAtOnce()
    {
        var files = Files(LevelMediaDownloader.ParallelDownloads + 2);
        var key = ServeList(files, serveFiles: false);
        var gate = new TaskCompletionSource();
        foreach (var url in files) _f.Server.Script(new Uri(url).AbsolutePath, 200, "slow", gate: gate.Task);
        var d = Downloader();
        d.DownloadMediaFiles(key);
        int Asked() => files.Sum(u => _f.Server.CountFor(new Uri(u).AbsolutePath));

        _f.StepUntil(() => Asked() == LevelMediaDownloader.ParallelDownloads, "the first transfers did not start");
        // The transfers run in real time beside the engine's frames, so both frames and a short
        // sleep are spent here to give a surplus request the chance to show up.
        _f.Engine.StepFrames(30);
        Thread.Sleep(100);
        _f.Engine.StepFrames(5);
        Assert.Equal(LevelMediaDownloader.ParallelDownloads, Asked());
        Assert.True(d.IsDownloading);

        gate.SetResult();
        _f.StepUntil(() => _f.Messages.Any(m => m.Type == UIManagerEvents.HideLoadingUI), "the batch did not end");
        Assert.Equal(files.Count, Asked());
        Assert.False(d.IsDownloading);
    }

    /// <summary>
    /// The key has no scripted list. After the error line three more frames pass, to show that
    /// neither the pop-up nor the sync message follows late.
    /// </summary>
    [Fact]
    public void AFailedMediaListIsAnErrorLineAndNothingElse()
    {
        var d = Downloader();
        d.DownloadMediaFiles("no-such-" + Guid.NewGuid().ToString("N"));
        _f.StepUntil(() => _f.Errors.Any(e => e.StartsWith("Error while downloading content:", StringComparison.Ordinal)), "no error line");
        _f.Engine.StepFrames(3);
        Assert.Empty(_f.Messages);
    }
}
