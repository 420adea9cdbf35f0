/*
 * Sends malformed bodies, broken HTTP framing and foreign Host headers to one running server, then
 * checks the status, the log and what was stored. Body cases go through HttpClient as exact bytes;
 * framing cases go through RawHttps, which writes the request itself. The class shares one server
 * and one log, so the refusal tests take user, event and log counts before sending and compare
 * with them afterwards instead of expecting empty stores. RegisterAsync supplies a real user for
 * the cases that need an id in the path.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Borvi.Server.Tests;

/// <summary>Bodies, framing and headers an attacker or a careless network sends: answered below 500, nothing stored.</summary>
public class HostileInputTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    readonly TestServer _server = fixture.Server;

    /// <summary>Text of the client's that must never reach the log.</summary>
    const string Marker = "zqx-child";

    /// <summary>
    /// The cases edit these templates with string.Replace, which changes nothing when the text is
    /// not found. Renaming a member or value here, such as "grade" or "dev-1", would let a case
    /// send a valid body, so change both together.
    /// </summary>
    const string Profile = """{"name":"zqx-child","grade":"?","deviceID":"dev-1","devicePlatform":"LinuxPlayer","appLanguage":"Hebrew"}""";
    const string Age = """{"language":"Hebrew","age":"age5","note":"zqx-child"}""";

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary><paramref name="json"/> with the first "zqx" replaced by <paramref name="bytes"/>.</summary>
    static byte[] WithBytes(string json, params byte[] bytes)
    {
        // The text must contain "zqx": IndexOf would give -1 and the slice would throw. In Profile
        // it is found at 9, so the bytes 0xC3 0x28 land right after the opening quote of the name,
        // followed by "-child". 0x28 cannot continue the sequence that 0xC3 opens, which makes the
        // body invalid UTF-8.
        var at = json.IndexOf("zqx", StringComparison.Ordinal);
        return [.. Utf8(json[..at]), .. bytes, .. Utf8(json[(at + 3)..])];
    }

    // Kind: "json" for refusals of the body as a whole (logged once), "text" for refused characters in a member.
    public static TheoryData<string, string, byte[], string> BadBodies => new()
    {
        { "POST", "/users/register", Utf8(Profile.Replace("zqx-child", "\\ud800zqx-child")), "json" },
        { "POST", "/users/register", Utf8(Profile.Replace("\"grade\"", "\"\\udc00\"")), "json" },
        { "POST", "/users/register", WithBytes(Profile, 0xC3, 0x28), "json" },
        { "POST", "/users/register", Utf8(Profile.Replace("{", "{\"name\":\"zqx-child2\",")), "json" },
        { "POST", "/users/register", Utf8(Profile.Replace("zqx-child", "zqx\\u0000child")), "text" },
        { "POST", "/users/register", Utf8(Profile.Replace("zqx-child", "\u202Ezqx-child")), "text" },
        { "POST", "/users/register", Utf8(Profile.Replace("dev-1", "dev\u2067-1")), "text" },
        { "PUT", "/users/profile/{id}", Utf8(Age.Replace("zqx-child", "zqx\\udfff")), "json" },
        { "PUT", "/users/profile/{id}", WithBytes(Age, 0xED, 0xA0, 0x80), "json" },
        { "PUT", "/users/profile/{id}", Utf8(Age.Replace("{", "{\"age\":\"age6\",")), "json" },
        { "POST", "/tracking", Utf8(UsersAndTrackingTests.HighScoreEvent.Replace("s-1", "\\ud83dzqx-child")), "json" },
        { "POST", "/tracking", WithBytes(UsersAndTrackingTests.HighScoreEvent.Replace("s-1", "zqx-child"), 0xFF), "json" },
        { "POST", "/tracking", Utf8("{\"eventType\":\"a\"," + UsersAndTrackingTests.HighScoreEvent.TrimStart()[1..]), "json" },
        { "POST", "/tracking", Utf8(UsersAndTrackingTests.HighScoreEvent.Replace("s-1", "s\\u0000zqx-child")), "text" },
        { "POST", "/tracking", Utf8(UsersAndTrackingTests.HighScoreEvent.Replace("dev-1", "\u202Adev-1\u202C")), "text" },
        { "POST", "/tracking", Utf8(UsersAndTrackingTests.HighScoreEvent.Replace("level_1", "level\u2066_1")), "text" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task BadUnicodeDuplicateMembersAndControlCharactersAreRefusedWithOneLogLineAndNothingStored(
        string method, string path, byte[] body, string kind)
    {
        // Registered before the counts are taken, so this user is already in them. The id only
        // matters for the PUT paths; a path without {id} stays as it is.
        var id = await RegisterAsync();
        var users = await _server.Users.CountAsync(default);
        var events = (await _server.Tracking.ListAsync(default)).Count;
        var logged = _server.Log.Lines.Count;

        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("{id}", id));
        // ByteArrayContent sends the bytes untouched, where a string content would encode them
        // again and lose the invalid sequences. It sets no content type of its own, hence the next
        // line.
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new("application/json");
        using var response = await _server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = (string?)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"];
        Assert.DoesNotContain(Marker, error);
        Assert.Equal(users, await _server.Users.CountAsync(default));
        Assert.Equal(events, (await _server.Tracking.ListAsync(default)).Count);
        // Registration sends no age, so a value here would mean that a refused profile update was
        // applied after all.
        Assert.Null((await _server.Users.FindAsync(id, default))!.Age);

        // Lines are only ever appended and xUnit runs the tests of one class one after another, so
        // what follows the earlier count was logged since then.
        var lines = _server.Log.Lines.Skip(logged).ToList();
        Assert.All(lines, line =>
        {
            Assert.Null(line.Exception);
            Assert.DoesNotContain(Marker, line.Message);
            // The recorder keeps warnings and above, so this leaves warnings as the one level
            // allowed.
            Assert.True(line.Level < LogLevel.Error, line.Message);
        });
        // Exactly one such line is required for a body refused as a whole. For "text" cases the
        // number of lines is left open.
        if (kind == "json")
            Assert.Single(lines, line => line.Message.StartsWith("Refused the body of ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first string packs the request line and its headers, separated by '|', so no header
    /// value may contain that character. In the 413 case the chunk size is hexadecimal: 2000
    /// announces the 0x2000 = 8192 characters that follow, so the framing is correct and only the
    /// size is refused.
    /// </summary>
    public static TheoryData<string, string, int> BrokenRequests => new()
    {
        // A chunk size that is not hexadecimal.
        { "POST /tracking|Transfer-Encoding: chunked", "zz\r\n{}\r\n0\r\n\r\n", 400 },
        // A chunked body past the body limit.
        { "POST /tracking|Transfer-Encoding: chunked", "2000\r\n" + new string('x', 0x2000) + "\r\n0\r\n\r\n", 413 },
        // Headers past Kestrel's limit.
        { "POST /tracking|X-Padding: " + new string('p', 40_000) + "|Content-Length: 2", "{}", 431 },
        // A body that stops arriving: below the minimum data rate once its grace period is over.
        { "POST /users/register|Content-Length: 200", "{\"name\":", 408 },
    };

    /// <summary>
    /// Splits the packed head and sends it raw. "POST /tracking|Transfer-Encoding: chunked" gives
    /// the method "POST", the path "/tracking" and one extra header.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRequests))]
    public async Task KestrelsRefusalsOfARequestKeepTheirOwnStatus(string head, string body, int expected)
    {
        var events = (await _server.Tracking.ListAsync(default)).Count;
        var users = await _server.Users.CountAsync(default);
        var logged = _server.Log.Lines.Count;
        var parts = head.Split('|');
        var line = parts[0].Split(' ');

        // The 30 seconds cover the whole exchange and must outlast the server's own wait for the
        // stalled body. If they run out first, the cancellation ends the test with an exception
        // instead of a status.
        var (status, answer) = await RawHttps.SendAsync(_server, RawHttps.Head(_server, line[0], line[1], parts[1..]),
            Encoding.ASCII.GetBytes(body), TimeSpan.FromSeconds(30));

        // RawHttps gives status 0 when the answer has no HTTP/1.1 status line, so a connection
        // closed without an answer fails here too. The message is cut to 300 characters.
        Assert.True(status == expected, answer.Length > 300 ? answer[..300] : answer);
        Assert.Equal(events, (await _server.Tracking.ListAsync(default)).Count);
        Assert.Equal(users, await _server.Users.CountAsync(default));
        Assert.All(_server.Log.Lines.Skip(logged), logLine => Assert.Null(logLine.Exception));
    }

    [Theory]
    [InlineData("evil.example", false, null)]
    [InlineData("evil.example:443", false, null)]
    [InlineData("127.0.0.1:1", true, "https://127.0.0.1:{port}/media/")]
    [InlineData("LOCALHOST", true, "https://localhost:{port}/media/")]
    public async Task OnlyTheHostsTheServerIsBoundToAreAcceptedAndAddressesUseItsOwnPort(string host, bool accepted, string? prefix)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/letters_1/media?language=he");
        // Changes only the header; the connection still goes to the client's base address, so even
        // "evil.example" reaches this server.
        request.Headers.Host = host;
        using var response = await _server.Client.SendAsync(request);
        if (!accepted)
        {
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            return;
        }
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var files = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["fileList"]!.AsArray();
        var port = new Uri(_server.Server.BaseAddress).Port.ToString();
        Assert.All(files, file => Assert.StartsWith(prefix!.Replace("{port}", port), (string)file!));
    }

    async Task<string> RegisterAsync()
    {
        // Marker is replaced so that the set-up never puts it in the log, and a later find can
        // only come from the request under test.
        using var registered = await _server.Client.PostAsync("/users/register", TestServer.Json(Profile.Replace(Marker, "guest")));
        Assert.Equal(HttpStatusCode.Created, registered.StatusCode);
        return (string)JsonNode.Parse(await registered.Content.ReadAsStringAsync())!["_id"]!;
    }
}
