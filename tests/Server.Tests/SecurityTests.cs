/*
 * Checks who may talk to the server: the listed endpoints refuse a missing or bad access token,
 * the health check answers without one, and a client that expects another certificate does not get
 * a connection. The tests share one server, so the token test compares user and event counts
 * before and after rather than expecting none.
 */
using System.Net;
using System.Security.Cryptography;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

public class SecurityTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    readonly TestServer _server = fixture.Server;

    /// <summary>
    /// The id in the PUT path belongs to no registered user and need not: 401 is expected, not an
    /// answer about the user.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "GET", "/v1/content/get/letters_1?language=he" },
        { "GET", "/content/chapter/main?language=he" },
        { "GET", "/content/letters_1/media?language=he" },
        { "GET", "/media/obj_sun.png" },
        { "GET", "/users/language" },
        { "GET", "/settings/remote" },
        { "GET", "/openapi/v1.json" },
        { "POST", "/users/register" },
        { "PUT", "/users/profile/0123456789abcdef0123456789abcdef" },
        { "POST", "/tracking" },
    };

    static string[] BadTokens()
    {
        // Uses the same two names that make accepted tokens in StartingTests but a random key, so
        // its signature is the only thing wrong with the token.
        var otherKey = new AccessTokens(RandomNumberGenerator.GetBytes(32), "borvi-content-server", "borvi-game");
        return new[]
        {
            "",
            "not-a-token",
            otherKey.CreateClientToken(TimeSpan.FromDays(1)),
            "eyJhbGciOiJub25lIiwidHlwIjoiSldUIn0.eyJpc3MiOiJib3J2aS1jb250ZW50LXNlcnZlciIsImF1ZCI6ImJvcnZpLWdhbWUiLCJleHAiOjQxMDI0NDQ4MDB9.",
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task EveryEndpointButHealthNeedsAnAccessToken(string method, string path)
    {
        var users = await _server.Users.CountAsync(default);
        var events = (await _server.Tracking.ListAsync(default)).Count;
        // The server's usual client sends a valid token of its own, which would hide the missing
        // or bad one.
        using var client = _server.CreateAnonymousClient();
        // Null stands for a request without the header, which differs from the empty token in the
        // list, where the header is present.
        foreach (var token in BadTokens().Prepend(null))
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            // The bodies are well-formed, and the event is one that /tracking stores when the
            // token is good. Letting it through would therefore show in the counts below.
            if (method != "GET")
                request.Content = TestServer.Json(method == "PUT" ? """{"language":"Hebrew","age":"age5"}""" : UsersAndTrackingTests.HighScoreEvent);
            // Skips HttpClient's own checks of header values, so that malformed tokens reach the
            // server as written.
            if (token is not null)
                request.Headers.TryAddWithoutValidation(AccessTokens.HeaderName, token);
            using var response = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        }
        Assert.Equal(users, await _server.Users.CountAsync(default));
        Assert.Equal(events, (await _server.Tracking.ListAsync(default)).Count);
    }

    [Fact]
    public async Task HealthAnswersWithoutAToken()
    {
        using var client = _server.CreateAnonymousClient();
        using var response = await client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The build's one version number, the same the OpenAPI document names.
        var health = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal("ok", (string?)health["status"]);
        Assert.Equal(Borvi.Server.Hosting.ServerVersion.Current, (string?)health["version"]);
        // Anchored only at the start: three numbers are required, and a suffix after them is
        // allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", Borvi.Server.Hosting.ServerVersion.Current);
    }

    [Fact]
    public async Task AClientPinnedToAnotherCertificateCannotConnect()
    {
        // The fingerprint has the right length, 64 hex digits for SHA-256, but is not the
        // server's. The TLS handshake fails, so the client throws and there is no status code to
        // check.
        using var client = TestServer.CreateClient(_server.Server.BaseAddress, new string('0', 64));
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("/health"));
    }
}
