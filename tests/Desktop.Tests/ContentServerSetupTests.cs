/*
 * Checks when the desktop game starts its own content server, when it goes on without one, and
 * which server options it refuses. Each test has a temporary data directory, which the engine and
 * the setup under test share. A server start is seen through the setup's flags and through the
 * embedded server's folder inside that directory, which stays absent until a request needs the
 * server. DetectLanguage supplies the client request that triggers the start.
 */
using Borvi.Engine.Core;
using Borvi.TestSupport;
using DTOs;
using Microsoft.Extensions.Logging;
using REST;

namespace Borvi.Desktop.Tests;

public sealed class ContentServerSetupTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("borvi-desktop-server-").FullName;
    private readonly GameEngine _engine;

    public ContentServerSetupTests() => _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _data });

    public void Dispose()
    {
        // The engine was given this directory, so it is disposed before the directory is deleted.
        _engine.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Sends one request and steps frames until a callback has set either value, since the answer
    /// is delivered while the engine runs. A success leaves error null, a failure leaves record
    /// null.
    /// </summary>
    private (LocaleTrack? record, string? error) DetectLanguage()
    {
        LocaleTrack? record = null;
        string? error = null;
        Rest.Send<LocaleTrack>(RequestsProvider.Get(RequestType.DetectLanguage), r => record = r, e => error = e);
        _engine.StepUntil(() => record is not null || error is not null, "an answer");
        return (record, error);
    }

    [Fact]
    public void WithoutAServerSettingTheGameStartsItsOwnWhenItsClientFirstNeedsItAndReachesIt()
    {
        using (var setup = ContentServerSetup.Start(_engine, new DesktopOptions(), Path.Combine(AppContext.BaseDirectory, "content")))
        {
            Assert.True(setup.IsEmbedded);
            // Three frames without a request show that choosing the embedded server does not yet
            // start it.
            _engine.StepFrames(3);
            Assert.False(setup.EmbeddedStartRequested);
            Assert.False(Directory.Exists(Path.Combine(_data, ContentServerSetup.EmbeddedDataFolderName)));
            var (record, error) = DetectLanguage();
            Assert.True(setup.EmbeddedStartRequested);
            Assert.Null(error);
            Assert.Equal("he", record!.Language);
            Assert.StartsWith("https://127.0.0.1:", RequestsProvider.HostUri, StringComparison.Ordinal);
        }
        Assert.True(Directory.Exists(Path.Combine(_data, ContentServerSetup.EmbeddedDataFolderName)));
    }

    [Fact]
    public void ARunOfASceneThatAsksForNoContentStartsNoServer()
    {
        var error = new StringWriter();
        var code = DesktopApp.Run(["--headless", "--scene", "Sample", "--frames", "3", "--data-dir", _data], new StringWriter(), error, Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.True(code == ExitCodes.Done, error.ToString());
        Assert.False(Directory.Exists(Path.Combine(_data, ContentServerSetup.EmbeddedDataFolderName)));
    }

    [Fact]
    public void WithoutSampleContentTheGameGoesOnOfflineWithAWarning()
    {
        // The data directory holds no sample content, so passing it as the content folder leaves
        // nothing to serve, and the request below ends in a network error.
        using var setup = ContentServerSetup.Start(_engine, new DesktopOptions(), _data);

        Assert.False(setup.IsEmbedded);
        Assert.Contains(_engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("without served content", StringComparison.Ordinal));
        var (record, error) = DetectLanguage();
        Assert.Null(record);
        Assert.StartsWith("Network error on Get request: ", error);
    }

    /// <summary>
    /// In the first two rows the second argument is the value of the first; in the last row they
    /// are two separate options that conflict.
    /// </summary>
    [Theory]
    [InlineData("--server", "http://content.example", "must use https")]
    [InlineData("--server", "https://content.example/?key=1", "query")]
    [InlineData("--offline", "--server=https://content.example", "exclude each other")]
    public void AServerOptionThatIsNotPlainHttpsIsRefused(string first, string second, string message)
    {
        var error = new StringWriter();
        var code = DesktopApp.Run(new[] { "--headless", first, second }, new StringWriter(), error, Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains(message, error.ToString());
    }
}
