/*
 * Sends generated bad request bodies to a real test server and collects the answers that are not
 * the expected refusal. One test runs three rounds: malformed JSON bodies through HttpClient,
 * broken chunked framing and stalled bodies through RawHttps. Generate, BrokenChunks and Stalled
 * draw from one seeded Random, so the order of the draws decides the cases. User and event counts
 * taken before the first round are compared again after the last, together with the log.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Borvi.Server.Tests;

public sealed class FuzzServerFixture : ServerFixture
{
    /// <summary>
    /// Raises the request limit far above the number of cases, because a 429 would count as a wrong
    /// answer where exactly 400 or 408 is expected.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["ContentServer:RateLimit:PermitLimit"] = "1000000",
    };
}

/// <summary>
/// Generated bad bodies of each kind against the real server over HTTPS: every answer is a refusal below 500, nothing is
/// stored and nothing is logged as an error. The generator is seeded, so a failure names a case that can be sent again.
/// </summary>
public class HostileBodiesFuzzTests(FuzzServerFixture fixture) : IClassFixture<FuzzServerFixture>
{
    /// <summary>
    /// With four kinds this makes 1200 bodies.
    /// </summary>
    const int CasesPerKind = 300;
    const int ChunkedCases = 300;

    // Each holds a connection until the minimum data rate's grace period is over, so they all run at once.
    const int StalledCases = 200;
    /// <summary>
    /// The rounds share one generator, so changing a count or the number of draws in a generator
    /// method also changes the cases that come after it.
    /// </summary>
    const int Seed = 20261223;

    readonly TestServer _server = fixture.Server;

    /// <summary>
    /// The members are good as they stand, so the defect put in later is the reason for a refusal.
    /// Names and values hold no quote or backslash, so text can be inserted at any position without
    /// meeting an escape.
    /// </summary>
    static readonly (string Name, string Value)[] ProfileMembers =
        [("name", "guest"), ("grade", "?"), ("deviceID", "dev-1"), ("devicePlatform", "LinuxPlayer"), ("appLanguage", "Hebrew")];
    static readonly (string Name, string Value)[] AgeMembers = [("language", "Hebrew"), ("age", "age5")];
    static readonly (string Name, string Value)[] EventMembers =
    [
        ("contentKey", "letters_1"), ("scene", "level_1"), ("deviceID", "dev-1"), ("userId", "u-1"), ("eventType", "new_high_score"),
        ("devicePlatform", "LinuxPlayer"), ("AppLanguage", "Hebrew"), ("sessionId", "s-1"), ("appVersion", "1.0"), ("param", "score"),
        ("value", "120"),
    ];

    /// <summary>
    /// Rows go into the body as raw bytes, because encoding a string with Encoding.UTF8 could not
    /// produce them.
    /// </summary>
    static readonly byte[][] InvalidUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xBF], [0xC0, 0x80], [0xC1, 0xBF], [0xC3], [0xE2, 0x82], [0xE0, 0x80, 0x80], [0xED, 0xA0, 0x80],
        [0xED, 0xBF, 0xBF], [0xF0, 0x8F, 0xBF, 0xBF], [0xF4, 0x90, 0x80, 0x80], [0xF5, 0x80, 0x80, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80],
    ];

    static readonly char[] RefusedCharacters = ['\u0000', '\u202A', '\u202B', '\u202C', '\u202D', '\u202E', '\u2066', '\u2067', '\u2068', '\u2069'];

    enum Kind { LoneSurrogate, InvalidUtf8, DuplicateMember, ControlCharacter }

    sealed record Case(Kind Kind, string Method, string Path, byte[] Body)
    {
        /// <summary>
        /// Prints the body in hex because it may not be valid text; a failure then shows the exact
        /// bytes to send again.
        /// </summary>
        public override string ToString() => $"{Kind} {Method} {Path} {Convert.ToHexString(Body)}";
    }

    [Fact]
    public async Task GeneratedBadBodiesAreAllRefusedBelow500AndNothingIsStored()
    {
        // A real user is registered so that profile updates address an existing id: their refusal
        // must then come from the body, not from an unknown user.
        using var registered = await _server.Client.PostAsync("/users/register",
            TestServer.Json("""{"name":"guest","grade":"?","deviceID":"dev-1","devicePlatform":"LinuxPlayer","appLanguage":"Hebrew"}"""));
        var id = (string)System.Text.Json.Nodes.JsonNode.Parse(await registered.Content.ReadAsStringAsync())!["_id"]!;
        var users = await _server.Users.CountAsync(default);
        var events = (await _server.Tracking.ListAsync(default)).Count;

        var random = new Random(Seed);
        // ToList finishes the generation on one thread before anything is sent. Drawing inside the
        // parallel loop would make the cases depend on timing, and Random is not made for use by
        // several threads.
        var cases = Enum.GetValues<Kind>().SelectMany(kind => Enumerable.Range(0, CasesPerKind).Select(_ => Generate(random, kind, id))).ToList();
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (item, cancel) =>
        {
            using var request = new HttpRequestMessage(new HttpMethod(item.Method), item.Path) { Content = new ByteArrayContent(item.Body) };
            request.Content.Headers.ContentType = new("application/json");
            using var response = await _server.Client.SendAsync(request, cancel);
            // Only 400 counts here, so even a different refusal below 500 is recorded.
            if (response.StatusCode != HttpStatusCode.BadRequest)
                wrong.Add($"{(int)response.StatusCode}: {item}");
        });

        var chunked = Enumerable.Range(0, ChunkedCases).Select(_ => BrokenChunks(random)).ToList();
        await Parallel.ForEachAsync(chunked, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (body, _) =>
        {
            // The framing is written by hand because HttpClient would produce correct chunks. Any
            // status from 400 to 499 is accepted in this round.
            var (status, _) = await RawHttps.SendAsync(_server, RawHttps.Head(_server, "POST", "/tracking", "Transfer-Encoding: chunked"),
                Encoding.ASCII.GetBytes(body), TimeSpan.FromSeconds(20));
            if (status is < 400 or >= 500)
                wrong.Add($"{status}: chunked {body.ReplaceLineEndings("\\n")}");
        });

        var stalled = Enumerable.Range(0, StalledCases).Select(_ => Stalled(random, id)).ToList();
        await Task.WhenAll(stalled.Select(async item =>
        {
            // The announced length is greater than what is sent, so the server keeps waiting until
            // it gives up. The 40 seconds allow for that wait and must stay longer than the
            // server's own limit.
            var (status, _) = await RawHttps.SendAsync(_server, RawHttps.Head(_server, item.Method, item.Path, $"Content-Length: {item.Length}"),
                item.Sent, TimeSpan.FromSeconds(40));
            if (status != 408)
                wrong.Add($"{status}: stalled {item.Method} {item.Path} after {item.Sent.Length} of {item.Length} bytes");
        }));

        Assert.True(wrong.IsEmpty, $"{wrong.Count} answers were not refusals below 500, e.g. {string.Join("; ", wrong.Take(5))}");
        Assert.Equal(users, await _server.Users.CountAsync(default));
        Assert.Equal(events, (await _server.Tracking.ListAsync(default)).Count);
        // The user was registered without an age and the generated updates are built from members
        // that include one, so an age here would show that a bad update got through.
        Assert.Null((await _server.Users.FindAsync(id, default))!.Age);
        // A refusal is an ordinary outcome: a bad body must not surface as an exception or an
        // error entry in the log.
        Assert.DoesNotContain(_server.Log.Lines, line => line.Level >= LogLevel.Error || line.Exception is not null);
    }

    static (string Method, string Path, (string Name, string Value)[] Members) Endpoint(Random random, string userId) => random.Next(3) switch
    {
        0 => ("POST", "/users/register", ProfileMembers),
        1 => ("PUT", $"/users/profile/{userId}", AgeMembers),
        _ => ("POST", "/tracking", EventMembers),
    };

    static Case Generate(Random random, Kind kind, string userId)
    {
        var (method, path, members) = Endpoint(random, userId);
        // Names and values are kept as bytes from here on, so that invalid sequences survive until
        // the body is sent.
        var pieces = members.Select(m => (Name: Encoding.UTF8.GetBytes(m.Name), Value: Encoding.UTF8.GetBytes(m.Value))).ToList();
        var target = random.Next(pieces.Count);
        // About one case in four damages the member's name instead of its value. Duplicates and
        // control characters do not use this, but the draw is made for them too.
        var inName = random.Next(4) == 0;

        switch (kind)
        {
            case Kind.LoneSurrogate:
                {
                    // A high surrogate not followed by a low one, or a low one on its own.
                    var escape = random.Next(2) == 0 ? $"\\u{random.Next(0xD800, 0xDC00):x4}" : $"\\u{random.Next(0xDC00, 0xE000):X4}";
                    // Sometimes an ordinary letter follows the escape directly, whatever the
                    // position it is inserted at.
                    if (random.Next(3) == 0)
                        escape += "x";
                    pieces[target] = Inject(pieces[target], inName, random, Encoding.ASCII.GetBytes(escape));
                    break;
                }
            case Kind.InvalidUtf8:
                pieces[target] = Inject(pieces[target], inName, random, InvalidUtf8[random.Next(InvalidUtf8.Length)]);
                break;
            case Kind.DuplicateMember:
                {
                    // Half of the copies repeat the value and half carry another one, so a
                    // repeated name must be refused even when the two members agree.
                    var copy = (pieces[target].Name, Value: random.Next(2) == 0 ? pieces[target].Value : Encoding.ASCII.GetBytes("other"));
                    // The upper bound is exclusive, so Count + 1 lets the copy land after the last
                    // member as well as before any other.
                    pieces.Insert(random.Next(pieces.Count + 1), copy);
                    break;
                }
            case Kind.ControlCharacter:
                {
                    var character = RefusedCharacters[random.Next(RefusedCharacters.Length)];
                    // U+0000 is written only as an escape, since a raw one is not allowed inside a
                    // JSON string and would be refused for its syntax instead. The other
                    // characters go in either escaped or raw.
                    var text = character == '\u0000' || random.Next(2) == 0 ? $"\\u{(int)character:X4}" : character.ToString();
                    pieces[target] = Inject(pieces[target], inName: false, random, Encoding.UTF8.GetBytes(text));
                    break;
                }
        }

        // The object is put together by hand, because a JSON serializer would not write repeated
        // names or invalid bytes as they are.
        var body = new List<byte> { (byte)'{' };
        for (var i = 0; i < pieces.Count; i++)
        {
            if (i > 0)
                body.Add((byte)',');
            body.Add((byte)'"');
            body.AddRange(pieces[i].Name);
            body.AddRange("\":\""u8.ToArray());
            body.AddRange(pieces[i].Value);
            body.Add((byte)'"');
        }
        body.Add((byte)'}');
        return new Case(kind, method, path, [.. body]);
    }

    /// <summary>
    /// Inserts the text at a random position from the start to the end, both included, and returns
    /// a changed copy of the member. With "dev-1" and position 3 the result is "dev", the text,
    /// then "-1".
    /// </summary>
    static (byte[] Name, byte[] Value) Inject((byte[] Name, byte[] Value) member, bool inName, Random random, byte[] text)
    {
        var into = inName ? member.Name : member.Value;
        var at = random.Next(into.Length + 1);
        byte[] changed = [.. into[..at], .. text, .. into[at..]];
        return inName ? (changed, member.Value) : (member.Name, changed);
    }

    /// <summary>The start of a good body that then stops arriving, short of the length its head announced.</summary>
    static (string Method, string Path, byte[] Sent, int Length) Stalled(Random random, string userId)
    {
        var (method, path, members) = Endpoint(random, userId);
        var body = Encoding.UTF8.GetBytes("{" + string.Join(",", members.Select(m => $"\"{m.Name}\":\"{m.Value}\"")) + "}");
        // Next excludes its upper bound, so at least the last byte of the good body is held back,
        // and nothing at all may be sent. The announced length is 1 to 199 bytes beyond even the
        // full body.
        return (method, path, body[..random.Next(body.Length)], body.Length + random.Next(1, 200));
    }

    /// <summary>A chunked body whose framing is broken: a size that is not hexadecimal or too large, a chunk longer than its size.</summary>
    static string BrokenChunks(Random random)
    {
        const string Json = "{\"eventType\":\"a\"}";
        // Makes one to four characters, none of which is a hexadecimal digit, so the result cannot
        // be read as a chunk size.
        string Garbage() => new([.. Enumerable.Range(0, random.Next(1, 5)).Select(_ => "zZ-g!@ xq;"[random.Next(10)])]);
        // The body has 17 characters, 11 in hex. Case 1 writes 17 to 23 digits f, more than 64
        // bits can hold. Case 2 announces 9 to 16 bytes: with 12, written as c, the 13th character
        // stands where the line break is due. The last case gives the right size but puts garbage
        // in place of that line break.
        return random.Next(4) switch
        {
            0 => $"{Garbage()}\r\n{Json}\r\n0\r\n\r\n",
            1 => $"{new string('f', random.Next(17, 24))}\r\n{Json}\r\n0\r\n\r\n",
            2 => $"{Math.Max(1, Json.Length - random.Next(1, 9)):x}\r\n{Json}\r\n0\r\n\r\n",
            _ => $"{Json.Length:x}\r\n{Json}{Garbage()}0\r\n\r\n",
        };
    }
}
