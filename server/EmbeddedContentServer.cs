using Borvi.Server.Hosting;
using Borvi.Server.Security;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Borvi.Server;

/// <summary>
/// A content server on 127.0.0.1 for one run of the game. It makes a fresh self-signed certificate and signing key that live only
/// in memory: a client trusts exactly <see cref="CertificateSha256"/> and sends <see cref="AccessToken"/> in "x-access-token"
/// with every request, media downloads included.
/// </summary>
public sealed class EmbeddedContentServer : IAsyncDisposable
{
    readonly WebApplication _app;
    bool _stopped;

    EmbeddedContentServer(WebApplication app, string baseAddress, string accessToken, string certificateSha256)
    {
        _app = app;
        BaseAddress = baseAddress;
        AccessToken = accessToken;
        CertificateSha256 = certificateSha256;
    }

    /// <summary>"https://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>The host part of <see cref="BaseAddress"/>, "127.0.0.1:PORT".</summary>
    public string HostAddress => BaseAddress["https://".Length..];

    /// <summary>A client access token valid for this run.</summary>
    public string AccessToken { get; }

    /// <summary>SHA-256 of the server certificate's DER form, upper-case hex without separators (as X509Certificate.GetCertHashString(SHA256)).</summary>
    public string CertificateSha256 { get; }

    internal IServiceProvider Services => _app.Services;

    public static async Task<EmbeddedContentServer> StartAsync(EmbeddedServerOptions options, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(EmbeddedContentServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Only the values given here count: the game's environment must not move or reconfigure its server.
        builder.Configuration.Sources.Clear();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(options.LoggerProvider);
        var settings = new Dictionary<string, string?>(options.Settings)
        {
            [$"{ContentServerOptions.SectionName}:ContentRoot"] = options.ContentRoot,
            [$"{ContentServerOptions.SectionName}:DataDirectory"] = options.DataDirectory,
            ["urls"] = $"https://127.0.0.1:{options.Port}",
        };
        builder.Configuration.AddInMemoryCollection(settings);

        var identity = ServerIdentity.Ephemeral();
        builder.AddContentServer(identity);
        var app = builder.Build();
        app.UseContentServer();
        await app.StartAsync(cancellationToken);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        var token = app.Services.GetRequiredService<AccessTokens>().CreateClientToken(TimeSpan.FromDays(1));
        return new EmbeddedContentServer(app, address, token, identity.CertificateSha256!);
    }

    /// <summary>The sample content folder next to the program or above the working folder, for callers that have no path of their own.</summary>
    public static string FindSampleContent() => ContentRootLocator.Resolve(null);

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_stopped)
            return;
        _stopped = true;
        await _app.StopAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        var database = _app.Services.GetRequiredService<Storage.ServerDatabase>();
        await _app.DisposeAsync();
        database.ReleaseConnections();
    }
}
