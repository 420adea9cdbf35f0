using System.Diagnostics;
using Borvi.Engine.Core;
using Borvi.Server;
using REST;

namespace Borvi.Desktop;

/// <summary>
/// Points the game's content-server client at a server: the one named by --server (or BORVI_SERVER_URL), or else
/// a content server started inside this process on 127.0.0.1 with the sample content. A server that cannot be
/// reached or started never stops the game: it logs why and plays on without served content.
/// </summary>
public sealed class ContentServerSetup : IDisposable
{
    /// <summary>The embedded server's own data, beside the game's saved progress.</summary>
    public const string EmbeddedDataFolderName = "content-server";
    /// <summary>The sample content inside the game's content folder.</summary>
    public const string SampleContentFolderName = "server";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    private readonly Task<EmbeddedContentServer>? _starting;

    private ContentServerSetup(Task<EmbeddedContentServer>? starting) => _starting = starting;

    /// <summary>Whether a server is being started inside this process for the client.</summary>
    public bool IsEmbedded => _starting is not null;

    public static ContentServerSetup Start(GameEngine engine, DesktopOptions options, string contentDirectory)
    {
        if (options.Offline)
        {
            ClientSettings.UseNone(engine);
            return new ContentServerSetup(null);
        }

        var token = Environment.GetEnvironmentVariable(ClientSettings.AccessTokenVariable);
        if (options.ServerUrl is { } url)
        {
            WarnWithoutToken(engine, token);
            ClientSettings.Use(engine, ClientSettings.FromServerUrl(url, token ?? string.Empty,
                Environment.GetEnvironmentVariable(ClientSettings.CertificateVariable)));
            return new ContentServerSetup(null);
        }

        // A server set in the environment is taken up by the client itself.
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ClientSettings.ServerUrlVariable)))
        {
            WarnWithoutToken(engine, token);
            return new ContentServerSetup(null);
        }

        try
        {
            return new ContentServerSetup(StartEmbedded(engine, contentDirectory));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The built-in content server could not start ({ex.Message}); the game plays without served content.");
            return new ContentServerSetup(null);
        }
    }

    private static void WarnWithoutToken(GameEngine engine, string? token)
    {
        if (string.IsNullOrEmpty(token))
            engine.Log.Warning($"No client access token is set ({ClientSettings.AccessTokenVariable}); the content server will refuse the game's requests.");
    }

    /// <summary>
    /// Starts the server in the background, so the window and the first scene do not wait for it; the client
    /// waits for it only when it first needs it.
    /// </summary>
    private static Task<EmbeddedContentServer>? StartEmbedded(GameEngine engine, string contentDirectory)
    {
        var sample = Path.Combine(contentDirectory, SampleContentFolderName);
        if (!Directory.Exists(sample))
        {
            engine.Log.Warning($"No sample content in {sample}; the game plays without served content.");
            return null;
        }

        var clock = Stopwatch.StartNew();
        var dataDirectory = Path.Combine(engine.DataFolder.Ensure(), EmbeddedDataFolderName);
        var starting = Task.Run(() => EmbeddedContentServer.StartAsync(new EmbeddedServerOptions
        {
            ContentRoot = sample,
            DataDirectory = dataDirectory,
            Port = 0,
        }));
        // The log belongs to the main thread; report a failed start there as soon as it is known.
        var mainThread = engine.MainThread;
        starting.ContinueWith(t => mainThread.Post(() => engine.Log.Error(
                $"The built-in content server could not start ({Describe(t.Exception)}); the game plays without served content.")),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

        ClientSettings.UseWhenReady(engine, () =>
        {
            try
            {
                if (!starting.Wait(StartLimit))
                {
                    engine.Log.Error($"The built-in content server did not start within {StartLimit.TotalSeconds:0} s; the game plays without served content.");
                    return null;
                }
            }
            catch (AggregateException)
            {
                return null; // reported by the continuation above
            }
            var server = starting.Result;
            engine.Log.Diagnostic($"Built-in content server ready after {clock.ElapsedMilliseconds} ms.");
            return ClientSettings.FromServerUrl(server.BaseAddress, server.AccessToken, server.CertificateSha256);
        });
        return starting;
    }

    private static string Describe(Exception? ex)
    {
        var cause = ex is AggregateException { InnerException: { } inner } ? inner : ex;
        return cause is null ? "unknown cause" : $"{cause.GetType().Name}: {cause.Message}";
    }

    /// <summary>Waits for the server, when one was being started, and stops it.</summary>
    public void Dispose()
    {
        if (_starting is null) return;
        try
        {
            if (!_starting.Wait(StartLimit)) return;
            if (!_starting.Result.DisposeAsync().AsTask().Wait(StopLimit))
                GameEngine.CurrentOrNull?.Log.Warning("The built-in content server did not stop in time.");
        }
        catch (AggregateException) when (!_starting.IsCompletedSuccessfully)
        {
            // It never started; that was reported already.
        }
        catch (AggregateException ex)
        {
            GameEngine.CurrentOrNull?.Log.Warning($"The built-in content server did not stop cleanly: {ex.InnerException?.Message ?? ex.Message}");
        }
    }
}
