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

    private readonly EmbeddedStart? _embedded;

    private ContentServerSetup(EmbeddedStart? embedded) => _embedded = embedded;

    /// <summary>Whether a server is started inside this process when the client first needs one.</summary>
    public bool IsEmbedded => _embedded is not null;

    /// <summary>Whether the embedded server has been asked to start (the client needed content).</summary>
    public bool EmbeddedStartRequested => _embedded?.Requested ?? false;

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
    /// Readies the server to start when the client first needs content: a scene that never asks for any starts
    /// none. That first request waits for the start; the window and the scenes before it do not.
    /// </summary>
    private static EmbeddedStart? StartEmbedded(GameEngine engine, string contentDirectory)
    {
        var sample = Path.Combine(contentDirectory, SampleContentFolderName);
        if (!Directory.Exists(sample))
        {
            engine.Log.Warning($"No sample content in {sample}; the game plays without served content.");
            return null;
        }
        var embedded = new EmbeddedStart(engine, new EmbeddedServerOptions
        {
            ContentRoot = sample,
            DataDirectory = Path.Combine(engine.DataFolder.Ensure(), EmbeddedDataFolderName),
            Port = 0,
        });
        ClientSettings.UseWhenReady(engine, embedded.Resolve);
        return embedded;
    }

    /// <summary>The embedded server's start, made on first need, and its stop.</summary>
    private sealed class EmbeddedStart(GameEngine engine, EmbeddedServerOptions serverOptions)
    {
        private readonly object _gate = new();
        private Task<EmbeddedContentServer>? _starting;
        private bool _disposed;

        public bool Requested
        {
            get { lock (_gate) return _starting is not null; }
        }

        /// <summary>Starts the server and waits for it: the client's settings, or none when it cannot start.</summary>
        public ClientSettings? Resolve()
        {
            var clock = Stopwatch.StartNew();
            Task<EmbeddedContentServer> starting;
            lock (_gate)
            {
                if (_disposed) return null;
                starting = _starting = Task.Run(() => EmbeddedContentServer.StartAsync(serverOptions));
            }
            try
            {
                if (!starting.Wait(StartLimit))
                {
                    engine.Log.Error($"The built-in content server did not start within {StartLimit.TotalSeconds:0} s; the game plays without served content.");
                    return null;
                }
            }
            catch (AggregateException ex)
            {
                engine.Log.Error($"The built-in content server could not start ({Describe(ex)}); the game plays without served content.");
                return null;
            }
            var server = starting.Result;
            engine.Log.Diagnostic($"Built-in content server ready after {clock.ElapsedMilliseconds} ms.");
            return ClientSettings.FromServerUrl(server.BaseAddress, server.AccessToken, server.CertificateSha256);
        }

        /// <summary>
        /// Stops a started server. Exit never waits for a start still under way: that server is stopped as soon
        /// as it is up.
        /// </summary>
        public void Stop()
        {
            Task<EmbeddedContentServer>? starting;
            lock (_gate)
            {
                _disposed = true;
                starting = _starting;
            }
            if (starting is null) return;
            if (!starting.IsCompleted)
            {
                starting.ContinueWith(static t => t.Result.DisposeAsync().AsTask(), CancellationToken.None,
                    TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
                return;
            }
            if (!starting.IsCompletedSuccessfully) return; // it never started; that was reported already
            try
            {
                if (!starting.Result.DisposeAsync().AsTask().Wait(StopLimit))
                    engine.Log.Warning("The built-in content server did not stop in time.");
            }
            catch (AggregateException ex)
            {
                engine.Log.Warning($"The built-in content server did not stop cleanly: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    private static string Describe(Exception? ex)
    {
        var cause = ex is AggregateException { InnerException: { } inner } ? inner : ex;
        return cause is null ? "unknown cause" : $"{cause.GetType().Name}: {cause.Message}";
    }

    /// <summary>Stops the embedded server when one was started.</summary>
    public void Dispose() => _embedded?.Stop();
}
