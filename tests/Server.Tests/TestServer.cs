/*
 * Starts the content server in-process for a test and pairs it with an HTTP client that is ready
 * to call it. StartAsync merges the settings and starts the server on the caller's folders, then
 * builds the client from the address, certificate hash and access token that the running server
 * reports, so the server has to be up first. Tests reach the stores through the server's own
 * services, which lets them check what a request left behind. The folders stay the caller's to
 * delete, after this instance is disposed.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Borvi.Server.Security;
using Borvi.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Borvi.Server.Tests;

/// <summary>The embedded server on a free loopback port with a client that trusts exactly its certificate.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const int MaxAgeSeconds = 120;
    /// <summary>
    /// Tests build their oversized bodies from this number, so it has to stay the limit that
    /// StartAsync hands to the server.
    /// </summary>
    public const int BodyLimit = 4096;

    TestServer(EmbeddedContentServer server, HttpClient client, LogRecorder log)
    {
        Server = server;
        Client = client;
        Log = log;
    }

    /// <summary>The server's warnings and errors.</summary>
    public LogRecorder Log { get; }

    public EmbeddedContentServer Server { get; }

    /// <summary>Sends the valid access token with every request.</summary>
    public HttpClient Client { get; }

    public UserStore Users => Server.Services.GetRequiredService<UserStore>();

    public TrackingStore Tracking => Server.Services.GetRequiredService<TrackingStore>();

    public static async Task<TestServer> StartAsync(TempFolders folders, IDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["ContentServer:ContentMaxAgeSeconds"] = MaxAgeSeconds.ToString(CultureInfo.InvariantCulture),
            ["ContentServer:MaxRequestBodyBytes"] = BodyLimit.ToString(CultureInfo.InvariantCulture),
        };
        // Later entries overwrite earlier ones: the defaults above, then the database settings,
        // then the caller's, so a test overrides a value by using the same key.
        foreach (var (key, value) in folders.DatabaseSettings.Concat(settings ?? new Dictionary<string, string?>()))
            all[key] = value;
        var log = new LogRecorder();
        var server = await EmbeddedContentServer.StartAsync(new EmbeddedServerOptions
        {
            LoggerProvider = log,
            ContentRoot = folders.Content,
            DataDirectory = folders.Data,
            Settings = all,
        });
        var client = CreateClient(server.BaseAddress, server.CertificateSha256);
        client.DefaultRequestHeaders.Add(AccessTokens.HeaderName, server.AccessToken);
        return new TestServer(server, client, log);
    }

    /// <summary>A client without a token, pinned to <paramref name="certificateSha256"/>.</summary>
    public static HttpClient CreateClient(string baseAddress, string certificateSha256)
    {
        var handler = new SocketsHttpHandler();
        // The hash alone decides; name and chain errors are not looked at. GetCertHashString
        // returns uppercase hex and == is case-sensitive, so the expected hash must be uppercase
        // too.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
            certificate is not null && certificate.GetCertHashString(HashAlgorithmName.SHA256) == certificateSha256;
        return new HttpClient(handler) { BaseAddress = new Uri(baseAddress) };
    }

    public HttpClient CreateAnonymousClient() => CreateClient(Server.BaseAddress, Server.CertificateSha256);

    public static StringContent Json(string json) => new(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its pooled connections are closed before the server stops.
        Client.Dispose();
        await Server.DisposeAsync();
    }
}
