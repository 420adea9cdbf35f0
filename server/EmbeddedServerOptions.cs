using Borvi.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Borvi.Server;

/// <summary>How the game starts a content server inside its own process.</summary>
public sealed record EmbeddedServerOptions
{
    /// <summary>The content folder (holding "sets", "packs", "media"); relative paths are looked for as the standalone server does.</summary>
    public string ContentRoot { get; init; } = ContentRootLocator.DefaultRelativePath;

    /// <summary>Folder of the server's own database.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Loopback port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>Further configuration values, under the same keys as the standalone server's settings (for example "ContentServer:RateLimit:PermitLimit").</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Least level of the server's log lines.</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Where the server's log lines go besides the console, if anywhere (the game's own log, a test's recorder).</summary>
    public ILoggerProvider? LoggerProvider { get; init; }
}
