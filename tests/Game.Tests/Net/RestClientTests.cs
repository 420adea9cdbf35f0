/*
 * Drives the static REST client against a scripted loopback server and checks which handler runs,
 * what is logged and what the response cache keeps. The tests of the class share the server, while
 * each gets its own engine and data folder through the harness. A typical test scripts an answer
 * for a path of its own, sends a request, steps frames until it has finished, then looks at the
 * results, the cache and what the server received. Tests of a cache hit call Send directly,
 * because the answer must arrive before Send returns.
 */
using System.Text.Json.Nodes;
using Borvi.Tests.Web;
using Microsoft.Extensions.Logging;
using REST;

namespace BorviGame.Tests.Net;

public sealed class RestClientTests : IClassFixture<RestClientTests.ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates the fixture once for the class and disposes it after the last test. Scripts
    /// and recorded requests therefore pile up across tests, and a path must be unique for its
    /// count to mean anything.
    /// </summary>
    public sealed class ServerFixture : IDisposable
    {
        public ScriptedServer Server { get; } = new();
        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// Makes an answer eligible for the cache. Tests that expect nothing to be stored send it too,
    /// so that a missing record is due to the rule under test and not to a missing header.
    /// </summary>
    private static readonly Dictionary<string, string> OneHour = new() { ["Cache-Control"] = "max-age=3600" };
    private static readonly string NL = Environment.NewLine;

    private readonly ScriptedServer _server;
    private readonly RestHarness _rest;

    public RestClientTests(ServerFixture fixture)
    {
        _server = fixture.Server;
        _rest = new RestHarness(_server.BaseUrl, _server.CertificateSha256);
    }

    /// <summary>
    /// The server belongs to the fixture and must outlive this test, so just the harness is
    /// disposed here.
    /// </summary>
    public void Dispose() => _rest.Dispose();

    private string Url(string path) => _server.BaseUrl + path;

    /// <summary>Where the response cache files the answer for <paramref name="url"/>.</summary>
    private static string Key(string url) => new Get(url).CacheKey;

    /// <summary>
    /// The GUID gives each call a new path, so neither the shared server's counts nor its scripts
    /// mix between tests.
    /// </summary>
    private static string Unique(string name) => $"/{name}/{Guid.NewGuid():N}";

    [Fact]
    public void AFreshCacheHitCompletesInsideSendAndMakesNoRequest()
    {
        var path = Unique("cached");
        // The record must lie under the key the client will look up, so the key comes from a Get
        // of the same address. The expiry is an hour ahead, which makes the record fresh.
        Rest.ResponseCache.Add(new CacheRecord(Key(Url(path)), JsonNode.Parse("{\"name\":\"from cache\"}"), DateTime.UtcNow.AddHours(1)));
        string? got = null;

        Rest.Send<NamedDto>(new Get(Url(path)), r => got = r.Name, e => Assert.Fail(e));

        Assert.Equal("from cache", got);
        // The handler has already run by now. The extra frames give a request started in the
        // background time to show up in the server's count.
        _rest.Engine.StepFrames(3);
        Assert.Equal(0, _server.CountFor(path));
    }

    [Fact]
    public void AGetAnswerWithMaxAgeIsCachedAndServedAgainAfterARestart()
    {
        var path = Unique("lasting");
        _server.Script(path, 200, "{\"name\":\"once\"}", OneHour);
        string? first = null;
        _rest.SendAndWait<NamedDto>(new Get(Url(path)), r => first = r.Name, e => Assert.Fail(e));
        Assert.Equal("once", first);

        // The second harness is given the folder, so it does not own it and leaves it on disposal.
        // It is disposed when the test method ends, before the first harness deletes the folder.
        using var restarted = new RestHarness(_server.BaseUrl, _server.CertificateSha256, _rest.DataFolder);
        string? second = null;
        // No frames are stepped after this Send, so the answer has to come from the cache. The
        // server's count stays at 1.
        Rest.Send<NamedDto>(new Get(Url(path)), r => second = r.Name, e => Assert.Fail(e));

        Assert.Equal("once", second);
        Assert.Equal(1, _server.CountFor(path));
    }

    [Fact]
    public void ANoCacheGetNeitherReadsNorWritesTheCache()
    {
        var path = Unique("nocache");
        var cached = new CacheRecord(Key(Url(path)), JsonNode.Parse("{\"name\":\"old\"}"), DateTime.UtcNow.AddHours(1));
        Rest.ResponseCache.Add(cached);
        // The new answer would be cacheable by its header, so what keeps it out is the request's
        // noCache flag.
        _server.Script(path, 200, "{\"name\":\"new\"}", OneHour);
        string? got = null;

        _rest.SendAndWait<NamedDto>(new Get(Url(path), noCache: true), r => got = r.Name, e => Assert.Fail(e));

        Assert.Equal("new", got);
        // The same record object must still be there, which rules out a rewrite with equal
        // content. The file on disk is checked as well, since the cache lives in both places.
        Assert.Same(cached, Rest.ResponseCache.CacheLookup(Key(Url(path))));
        Assert.Contains("\"old\"", File.ReadAllText(_rest.CacheFile));
        Assert.DoesNotContain("\"new\"", File.ReadAllText(_rest.CacheFile));
    }

    [Fact]
    public void AnErrorStatusWithAJsonBodyReachesTheErrorHandlerAsTheHttpErrorAndIsLogged()
    {
        var path = Unique("missing");
        const string body = "{\"error\":\"no such content\"}";
        _server.Script(path, 404, body, OneHour);
        var errors = new List<string>();

        _rest.SendAndWait<NamedDto>(new Get(Url(path)), r => Assert.Fail("no record expected"), errors.Add);

        // The error text is the status code, the status line, a line break and then the body as
        // received. The log entry puts the request type and address in front of this same text.
        var expected = $"http error: 404 / HTTP/1.1 404 Not Found{NL}{body}";
        Assert.Equal(new[] { expected }, errors);
        Assert.Null(Rest.ResponseCache.CacheLookup(Key(Url(path))));
        Assert.Contains(_rest.Engine.Log.Recent, l => l.Level == LogLevel.Error && l.Message == $"Error in REST.Get: {Url(path)}:{NL}{expected}");
    }

    [Fact]
    public void AnEmptyAnswerBodyCallsNeitherHandlerAndCachesNothing()
    {
        var path = Unique("empty");
        // A null body makes the answer empty. SendAndWait still returns, because it waits for the
        // request's Finished event and not for a handler.
        _server.Script(path, 200, null, OneHour);
        var calls = 0;
        var before = Rest.ResponseCache.Count;

        _rest.SendAndWait<NamedDto>(new Get(Url(path)), _ => calls++, _ => calls++);
        _rest.Engine.StepFrames(2);

        Assert.Equal(0, calls);
        Assert.Equal(before, Rest.ResponseCache.Count);
        Assert.Equal(1, _server.CountFor(path));
    }

    [Fact]
    public void ABodyThatIsNotJsonGivesTheDeserializationErrorAndIsNotCached()
    {
        var path = Unique("html");
        _server.Script(path, 200, "<html>maintenance</html>", OneHour);
        var errors = new List<string>();

        _rest.SendAndWait<NamedDto>(new Get(Url(path)), _ => Assert.Fail("no record expected"), errors.Add);

        var error = Assert.Single(errors);
        // The exception is matched by its name in the text because System.Text.Json does not
        // expose that type publicly.
        Assert.StartsWith($"Error on data deserialization:{NL}\tSystem.Text.Json.JsonReaderException", error);
        Assert.Null(Rest.ResponseCache.CacheLookup(Key(Url(path))));
    }

    [Fact]
    public void ValidJsonThatCannotBeUnpackedIsReportedAndNotCached()
    {
        var path = Unique("shape");
        // The answer parses, but NamedDto.Unpack throws when "name" is missing. An answer must
        // therefore unpack before it is stored, or a bad one would be served again until it
        // expired.
        _server.Script(path, 200, "{\"title\":\"no name\"}", OneHour);
        var errors = new List<string>();

        _rest.SendAndWait<NamedDto>(new Get(Url(path)), _ => Assert.Fail("no record expected"), errors.Add);

        Assert.Contains("\"name\" is required", Assert.Single(errors));
        Assert.Null(Rest.ResponseCache.CacheLookup(Key(Url(path))));

        // Once the server mends the answer, the next request reaches it and stores the good one.
        _server.Script(path, 200, "{\"name\":\"mended\"}", OneHour);
        string? got = null;
        _rest.SendAndWait<NamedDto>(new Get(Url(path)), r => got = r.Name, e => Assert.Fail(e));
        Assert.Equal("mended", got);
        // One request for the bad answer and one for the good one: a stored bad answer would have
        // kept this at 1.
        Assert.Equal(2, _server.CountFor(path));
        Assert.NotNull(Rest.ResponseCache.CacheLookup(Key(Url(path))));
    }

    [Fact]
    public void AnAnswerLongerThanTheLimitIsRefusedBeforeParsingAndNotCached()
    {
        var path = Unique("huge");
        // The text alone is exactly as long as the limit; the 9 characters before it and the 2
        // after it bring the body to 11 over. It is valid JSON with a name, so nothing but its
        // length can cause the refusal.
        var body = "{\"name\":\"" + new string('a', ARequest.MaxAnswerLength) + "\"}";
        _server.Script(path, 200, body, OneHour);
        var errors = new List<string>();

        _rest.SendAndWait<NamedDto>(new Get(Url(path)), _ => Assert.Fail("no record expected"), errors.Add);

        var error = Assert.Single(errors);
        Assert.StartsWith($"Error on data deserialization:{NL}\tREST.DtoFormatException", error);
        Assert.Contains($"at most {ARequest.MaxAnswerLength}", error);
        Assert.Null(Rest.ResponseCache.CacheLookup(Key(Url(path))));
    }

    /// <summary>
    /// The cases are a repeated member, a lone high surrogate in a value, a lone low surrogate in a
    /// member name, and one nested in a member that NamedDto would not read. RawDto requires no
    /// particular member, so the error does not come from a missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"a\",\"name\":\"b\"}")]
    [InlineData("{\"name\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":1,\"name\":\"n\"}")]
    [InlineData("{\"name\":\"n\",\"other\":[\"\\ud800\"]}")]
    public void AMemberGivenTwiceOrALoneSurrogateIsADeserializationErrorAndNotCached(string body)
    {
        var path = Unique("malformed");
        _server.Script(path, 200, body, OneHour);
        var errors = new List<string>();

        _rest.SendAndWait<RawDto>(new Get(Url(path)), _ => Assert.Fail("no record expected"), errors.Add);

        Assert.StartsWith($"Error on data deserialization:{NL}\tSystem.Text.Json.JsonException", Assert.Single(errors));
        Assert.Null(Rest.ResponseCache.CacheLookup(Key(Url(path))));
    }

    [Fact]
    public void AFailingSuccessHandlerIsFollowedByTheSameSendsErrorHandler()
    {
        var path = Unique("throws");
        _server.Script(path, 200, "{\"name\":\"n\"}");
        var events = new List<string>();

        // An exception from the success handler is caught by the client and handed to the error
        // handler. One send can thus call both handlers, in this order, and a caller must not take
        // them as exclusive.
        _rest.SendAndWait<NamedDto>(new Get(Url(path)),
            r => { events.Add("success " + r.Name); throw new InvalidOperationException("handler broke"); },
            e => events.Add(e));

        Assert.Equal(2, events.Count);
        Assert.Equal("success n", events[0]);
        Assert.StartsWith($"Error on data deserialization:{NL}\tSystem.InvalidOperationException: handler broke", events[1]);
    }

    [Fact]
    public void AFailureDeliveringACacheHitIsReportedAsOnTheNetworkPath()
    {
        var path = Unique("badcache");
        // An array has no members, so looking up "name" in NamedDto.Unpack throws. The record is
        // put straight into the cache, and the error must arrive inside Send, with no frame
        // stepped.
        Rest.ResponseCache.Add(new CacheRecord(Key(Url(path)), JsonNode.Parse("[1,2]"), DateTime.UtcNow.AddHours(1)));
        var errors = new List<string>();

        Rest.Send<NamedDto>(new Get(Url(path)), _ => Assert.Fail("no record expected"), errors.Add);

        Assert.StartsWith($"Error on data deserialization:{NL}\t", Assert.Single(errors));
        Assert.Contains(_rest.Engine.Log.Recent, l => l.Message.StartsWith($"Error in REST.Get: {Url(path)}:", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoOutstandingGetsOfOneResultTypeEachReachTheirOwnHandlersWhicheverAnswersFirst()
    {
        var slow = Unique("slow");
        var fast = Unique("fast");
        // The server holds the slow answer until this task completes. The fast handler completes
        // it, so the request sent second is certain to be answered first.
        var release = new TaskCompletionSource();
        _server.Script(slow, 200, "{\"name\":\"slow\"}", gate: release.Task);
        _server.Script(fast, 200, "{\"name\":\"fast\"}");
        var order = new List<string>();
        var errors = new List<string>();

        Rest.Send<NamedDto>(new Get(Url(slow)), r => order.Add("slow handler got " + r.Name), errors.Add);
        Rest.Send<NamedDto>(new Get(Url(fast)), r => { order.Add("fast handler got " + r.Name); release.SetResult(); }, errors.Add);
        // Both sends use NamedDto. If handlers were kept by result type, one send would replace
        // the other's and the names in the list would not match.
        _rest.StepUntil(() => order.Count == 2);

        Assert.Equal(new[] { "fast handler got fast", "slow handler got slow" }, order);
        Assert.Empty(errors);
    }

    [Fact]
    public void RequestsCarryTheAccessTokenAndAPostWithoutABodySendsAnEmptyJsonObject()
    {
        var path = Unique("tracking");
        // Status 204 comes without a body, so neither handler is called and the count below stays
        // at zero.
        _server.Script(path, 204);
        var calls = 0;

        _rest.SendAndWait<RawDto>(new Post(Url(path)), _ => calls++, _ => calls++);

        var received = _server.Requests.Single(r => r.PathAndQuery == path);
        Assert.Equal("POST", received.Method);
        Assert.Equal("{}", received.Body);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("application/json", received.Headers["Accept"]);
        Assert.Equal(RestHarness.Token, received.Headers["x-access-token"]);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void APutSendsItsBodyAndIsNeverCached()
    {
        var path = Unique("profile");
        _server.Script(path, 200, "{\"ok\":true}", OneHour);
        // The answer carries the max-age header, yet a Put is not cached. The lookup at the end
        // uses the key a Get of the same address would have, so a later Get could not pick up this
        // answer.
        var put = new Put(Url(path));
        put.SetBody(new JsonObject { ["language"] = "Hebrew", ["age"] = "age6" });
        string? got = null;

        _rest.SendAndWait<RawDto>(put, r => got = r.Json, e => Assert.Fail(e));

        Assert.Equal("{\"ok\":true}", got);
        Assert.Equal("Hebrew", JsonNode.Parse(_server.Requests.Single(r => r.PathAndQuery == path).Body)!["language"]!.GetValue<string>());
        Assert.Null(Rest.ResponseCache.CacheLookup(Key(Url(path))));
    }

    [Fact]
    public void AnUnreachableServerIsANetworkErrorEvenWithNoHandlersItIsLogged()
    {
        // Port 0 lets the system choose a free port. The listener is stopped again before the
        // requests go out, so nothing is expected to answer there and the connection fails.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var url = $"https://127.0.0.1:{port}/users/language";
        var errors = new List<string>();

        _rest.SendAndWait<RawDto>(new Get(url), null, errors.Add);
        // Without handlers the failure shows nowhere but in the engine's log. The message names
        // the kind of request, here Post.
        _rest.SendAndWait<RawDto>(new Post(url), null, null);

        Assert.StartsWith("Network error on Get request: ", Assert.Single(errors));
        Assert.Contains(_rest.Engine.Log.Recent, l => l.Message.StartsWith($"Error in REST.Post: {url}:{NL}Network error on Post request: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyRequestNeverCompletes()
    {
        var calls = 0;
        // SendAndWait would not do here, because the test expects no outcome to wait for. Five
        // frames pass without either handler being called.
        Rest.Send<RawDto>(RequestsProvider.Get(RequestType.AgeSelection), _ => calls++, _ => calls++);
        _rest.Engine.StepFrames(5);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AFileDownloadCarriesTheAccessTokenOnlyToTheContentServer()
    {
        var path = Unique("media") + ".png";
        _server.Script(path, 200, "png bytes", new Dictionary<string, string> { ["Content-Type"] = "image/png" });
        var own = Rest.CreateFileDownload(Url(path), Path.Combine(_rest.DataFolder, "own.png"));
        // The same machine under another name is another host as far as the token goes.
        var other = Rest.CreateFileDownload($"https://localhost:{_server.Port}{path}", Path.Combine(_rest.DataFolder, "other.png"));
        // The downloads may finish in either order, so the test waits for a count of two.
        var done = 0;
        own.Send(_ => done++);
        other.Send(_ => done++);
        _rest.StepUntil(() => done == 2);

        var received = _server.Requests.Where(r => r.PathAndQuery == path).ToList();
        Assert.Equal(2, received.Count);
        // Both requests ask for the same path, so they are told apart by the header: exactly one
        // has the token and exactly one has no such header.
        Assert.Single(received, r => r.Headers.TryGetValue("x-access-token", out var t) && t == RestHarness.Token);
        Assert.Single(received, r => !r.Headers.ContainsKey("x-access-token"));
        Assert.Equal("png bytes", File.ReadAllText(Path.Combine(_rest.DataFolder, "own.png")));
    }
}
