/*
 * Starts the server in its embedded and its standalone form and checks what a start sets up:
 * address, certificate, database schema, file permissions, keys and tokens. xUnit creates a new
 * instance for each test case, so each has its own folders. The restart tests run two servers in
 * turn on the same folders, and the first must be disposed before the database is altered or the
 * second one starts. Steps that hold only for SQLite are skipped or rewritten when the folders use
 * PostgreSQL.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Borvi.Server.Hosting;
using Borvi.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Borvi.Server.Tests;

public sealed class StartingTests : IDisposable
{
    readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public async Task TheEmbeddedServerListensOnLoopbackWithTheCertificateItReports()
    {
        await using var server = await TestServer.StartAsync(_folders);
        var uri = new Uri(server.Server.BaseAddress);
        Assert.Equal("https", uri.Scheme);
        Assert.Equal("127.0.0.1", uri.Host);
        Assert.True(uri.Port > 0);
        Assert.Equal(server.Server.BaseAddress, "https://" + server.Server.HostAddress);

        string? presented = null;
        var handler = new SocketsHttpHandler();
        // Accepts any certificate and only records its hash, so a wrong one shows up below as two
        // differing hashes instead of a failed connection. It runs during the handshake, so the
        // value is there only after the first request.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
        {
            presented = certificate?.GetCertHashString(HashAlgorithmName.SHA256);
            return true;
        };
        using var client = new HttpClient(handler) { BaseAddress = uri };
        client.DefaultRequestHeaders.Add(AccessTokens.HeaderName, server.Server.AccessToken);
        using var response = await client.GetAsync("/content/chapter/main?language=he");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(server.Server.CertificateSha256, presented);
        // A loopback server of one run sets no HSTS: browsers would keep it for every port of 127.0.0.1.
        Assert.False(response.Headers.Contains("Strict-Transport-Security"));
    }

    [Fact]
    public async Task AMissingContentFolderStopsTheStartWithAnErrorNamingIt()
    {
        // The path is never created. The server is started directly here because the test needs to
        // choose its own content root.
        var missing = Path.Combine(_folders.Root, "no-content-here");
        var error = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => EmbeddedContentServer.StartAsync(
            new EmbeddedServerOptions { ContentRoot = missing, DataDirectory = _folders.Data }));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public async Task UsersAndEventsSurviveARestartOnTheSameDataFolder()
    {
        // Declared outside the block because the first server must be gone before the id is used
        // with the second.
        string id;
        await using (var first = await TestServer.StartAsync(_folders))
        {
            using var registered = await first.Client.PostAsync("/users/register", TestServer.Json(
                """{"name":"guest","grade":"?","deviceID":"dev-9","devicePlatform":"LinuxPlayer","appLanguage":"Russian"}"""));
            id = (string)JsonNode.Parse(await registered.Content.ReadAsStringAsync())!["_id"]!;
            using var tracked = await first.Client.PostAsync("/tracking", TestServer.Json(UsersAndTrackingTests.HighScoreEvent));
            Assert.Equal(HttpStatusCode.NoContent, tracked.StatusCode);
        }

        await using var second = await TestServer.StartAsync(_folders);
        // A 204 shows that the second server found the user registered with the first. The device
        // id checked next comes from that registration, since this body does not contain it.
        using var updated = await second.Client.PutAsync($"/users/profile/{id}", TestServer.Json("""{"language":"Russian","age":"age8_plus"}"""));
        Assert.Equal(HttpStatusCode.NoContent, updated.StatusCode);
        Assert.Equal("dev-9", (await second.Users.FindAsync(id, default))!.Profile.DeviceId);
        Assert.Equal("new_high_score", Assert.Single(await second.Tracking.ListAsync(default)).EventType);

        // The journal mode exists only in SQLite. WAL is recorded in the database file itself, so
        // a separate connection reports what the server set.
        if (_folders.IsPostgres)
            return;
        await using var connection = await _folders.OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
    }

    // A database left at version 1 (before the receive-time index) is brought up to date and keeps its rows; one of a
    // newer schema than this server knows stops the start.
    [Theory]
    [InlineData(1, null)]
    [InlineData(99, "schema version 99, made by a newer server")]
    public async Task TheSchemaIsMigratedFromAnOlderVersionAndANewerOneStopsTheStart(int version, string? refusal)
    {
        // Lets a first server create the current schema and one event, then makes the database
        // look older or newer by hand. Version 1 must be migrated with the event kept, while 99
        // must stop the start.
        await using (var first = await TestServer.StartAsync(_folders))
        {
            using var tracked = await first.Client.PostAsync("/tracking", TestServer.Json(UsersAndTrackingTests.HighScoreEvent));
            Assert.Equal(HttpStatusCode.NoContent, tracked.StatusCode);
        }
        // Without dropping the index, the count at the end would be 1 even if the migration had
        // done nothing.
        await _folders.ExecuteAsync("DROP INDEX tracking_events_received");
        await _folders.ExecuteAsync(_folders.IsPostgres ? $"UPDATE schema_version SET version = {version}" : $"PRAGMA user_version = {version}");

        if (refusal is not null)
        {
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(_folders));
            Assert.Contains(refusal, error.Message);
            return;
        }
        await using var second = await TestServer.StartAsync(_folders);
        Assert.Single(await second.Tracking.ListAsync(default));
        await using var connection = await _folders.OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = _folders.IsPostgres
            ? "SELECT COUNT(*) FROM pg_indexes WHERE indexname = 'tracking_events_received'"
            : "SELECT COUNT(*) FROM sqlite_master WHERE type = 'index' AND name = 'tracking_events_received'";
        // The query counts indexes by name, so 1 means that the migration built the dropped one
        // again.
        Assert.Equal(1L, Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task HealthReportsTheDatabaseAndFailsWhileItCannotBeRead()
    {
        await using var server = await TestServer.StartAsync(_folders);
        using var anonymous = server.CreateAnonymousClient();
        using (var healthy = await anonymous.GetAsync("/health"))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
            Assert.Equal("ok", (string?)JsonNode.Parse(await healthy.Content.ReadAsStringAsync())!["database"]);
        }
        // Renaming the table leaves the server and its database running but makes reads of users
        // fail, so the health check has to query the table to notice.
        await _folders.ExecuteAsync("ALTER TABLE users RENAME TO users_away");
        using (var failing = await anonymous.GetAsync("/health"))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.StatusCode);
        // The same server must recover without a restart, so a failure may not be remembered.
        await _folders.ExecuteAsync("ALTER TABLE users_away RENAME TO users");
        using (var again = await anonymous.GetAsync("/health"))
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
    }

    [Fact]
    public async Task TheDataFolderTheDatabaseAndItsWalAndSharedMemoryFilesAreOwnerOnly()
    {
        // .NET offers Unix file modes only outside Windows, and with PostgreSQL there is no
        // database file in the data folder to check.
        if (OperatingSystem.IsWindows() || _folders.IsPostgres)
            return;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var database = Path.Combine(_folders.Data, Storage.SqliteServerDatabase.FileName);
        // SQLite keeps the WAL and shared memory files beside the database under these suffixes
        // while it is open. The modes are therefore read while the first server runs, after a
        // stored event has forced a write.
        string[] files = [database, database + "-wal", database + "-shm"];
        await using (var first = await TestServer.StartAsync(_folders))
        {
            using var tracked = await first.Client.PostAsync("/tracking", TestServer.Json(UsersAndTrackingTests.HighScoreEvent));
            Assert.Equal(HttpStatusCode.NoContent, tracked.StatusCode);
            // The folder needs the execute bit as well, without which its owner could not open
            // files inside it: 700 for the folder, 600 for the files.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folders.Data));
            foreach (var path in files)
                Assert.Equal(file, File.GetUnixFileMode(path));
        }

        // Files left readable by an earlier version are tightened at the next start.
        foreach (var path in files.Where(File.Exists))
            File.SetUnixFileMode(path, file | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using var second = await TestServer.StartAsync(_folders);
        // SQLite normally removes the two side files when the last connection closes, so they may
        // be absent and only files that exist are compared.
        foreach (var path in files.Where(File.Exists))
            Assert.Equal(file, File.GetUnixFileMode(path));
    }

    [Fact]
    public async Task TheStandaloneStartServesHttpsWithItsDevelopmentCertificateAndAcceptsTheTokenCommandsToken()
    {
        // Port 0 lets the system pick a free port. The database settings are flattened into pairs
        // of "--key" and value, as the command line expects them.
        string[] args = ["--urls", "https://127.0.0.1:0", "--ContentServer:DataDirectory", _folders.Data, "--ContentServer:ContentRoot", _folders.Content,
            .. _folders.DatabaseSettings.SelectMany(setting => new[] { "--" + setting.Key, setting.Value! })];
        var builder = StandaloneServer.CreateBuilder(args);
        var identity = StandaloneServer.CreateIdentity(builder.Configuration);
        await using var app = builder.AddContentServer(identity).Build();
        app.UseContentServer();
        await app.StartAsync();
        // Read after StartAsync, because only then does the list hold the port actually chosen in
        // place of 0. Single holds because one URL was given.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();

        // The certificate is kept in the data folder, its public part beside it for curl --cacert.
        Assert.True(File.Exists(Path.Combine(_folders.Data, ServerIdentity.CertificatePemFileName)));
        // A second call with the same configuration must load the stored certificate; a newly made
        // one would have another hash and break clients that pin it.
        Assert.Equal(identity.CertificateSha256, StandaloneServer.CreateIdentity(builder.Configuration).CertificateSha256);

        using var client = TestServer.CreateClient(address, identity.CertificateSha256!);
        // The token comes from the configuration alone, not from the running app, so its
        // acceptance shows that both use the same key.
        client.DefaultRequestHeaders.Add(AccessTokens.HeaderName, StandaloneServer.CreateToken(builder.Configuration));
        using var response = await client.GetAsync("/v1/content/get/crane_1?language=ru");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // 31536000 seconds are 365 days. The embedded server leaves this header out.
        Assert.Equal("max-age=31536000", response.Headers.GetValues("Strict-Transport-Security").Single());

        // The generated key is the one the server checks: a token signed with it that has expired is refused.
        var key = ServerIdentity.LoadOrCreateKey(new SecurityOptions(), _folders.Data);
        // The fresh token has to be accepted first: it proves that this key is the server's, so
        // that the later 401 can only be due to expiry and not to a wrong signature.
        var keptKeyTokens = new AccessTokens(key, "borvi-content-server", "borvi-game");
        using var anonymous = TestServer.CreateClient(address, identity.CertificateSha256!);
        using var fresh = new HttpRequestMessage(HttpMethod.Get, "/settings/remote");
        fresh.Headers.Add(AccessTokens.HeaderName, keptKeyTokens.CreateClientToken(TimeSpan.FromMinutes(5)));
        Assert.Equal(HttpStatusCode.OK, (await anonymous.SendAsync(fresh)).StatusCode);
        using var expired = new HttpRequestMessage(HttpMethod.Get, "/settings/remote");
        // A negative lifetime makes a token that expired five minutes ago, well beyond the clock
        // difference, which RememberedTokenTests shows to be under 90 seconds.
        expired.Headers.Add(AccessTokens.HeaderName, keptKeyTokens.CreateClientToken(TimeSpan.FromMinutes(-5)));
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.SendAsync(expired)).StatusCode);
        await app.StopAsync();
    }

    /// <summary>
    /// Needs no running server: a token is made from the configuration and checked by an
    /// AccessTokens built here from the UTF-8 bytes of the same key text.
    /// </summary>
    [Fact]
    public async Task TheTokenCommandSignsWithTheConfiguredKey()
    {
        const string key = "development-only-signing-key-0123456789";
        var builder = StandaloneServer.CreateBuilder(["--ContentServer:Security:SigningKey", key, "--ContentServer:DataDirectory", _folders.Data]);
        var token = StandaloneServer.CreateToken(builder.Configuration);

        var tokens = new AccessTokens(System.Text.Encoding.UTF8.GetBytes(key), "borvi-content-server", "borvi-game");
        Assert.True(await tokens.IsValidAsync(token));
        // With a key configured, no key file may be left in the data folder.
        Assert.False(File.Exists(Path.Combine(_folders.Data, "signing-key")));
    }
}
