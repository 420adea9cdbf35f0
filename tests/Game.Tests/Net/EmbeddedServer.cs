using Borvi.Server;
using Borvi.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using REST;

namespace BorviGame.Tests.Net;

/// <summary>The real content server on loopback with the sample content and a database of its own.</summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("borvi-server-").FullName;

    public EmbeddedServer() : this(new Dictionary<string, string?>()) { }

    /// <param name="settings">Server configuration values, as "RemoteSettings:BoundsDamage".</param>
    public static EmbeddedServer With(IReadOnlyDictionary<string, string?> settings) => new(settings);

    private EmbeddedServer(IReadOnlyDictionary<string, string?> settings) =>
        Server = EmbeddedContentServer.StartAsync(new EmbeddedServerOptions
        {
            ContentRoot = EmbeddedContentServer.FindSampleContent(),
            DataDirectory = _data,
            Settings = settings,
        }).GetAwaiter().GetResult();

    public EmbeddedContentServer Server { get; }

    /// <summary>The client settings that reach this server.</summary>
    public ClientSettings Client => ClientSettings.FromServerUrl(Server.BaseAddress, Server.AccessToken, Server.CertificateSha256);

    /// <summary>The analytics events the server has stored, in arrival order.</summary>
    public IReadOnlyList<TrackingRecord> Events()
    {
        using var store = new TrackingStore(new SqliteServerDatabase(_data), NullLogger<TrackingStore>.Instance, 1);
        return store.ListAsync(CancellationToken.None).GetAwaiter().GetResult();
    }

    public StoredUser? User(string id) =>
        new UserStore(new SqliteServerDatabase(_data)).FindAsync(id, CancellationToken.None).GetAwaiter().GetResult();

    public long UserCount() => new UserStore(new SqliteServerDatabase(_data)).CountAsync(CancellationToken.None).GetAwaiter().GetResult();

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_data, recursive: true);
    }
}
