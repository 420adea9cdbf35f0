/*
 * Sends WebRequest calls to a live local HTTPS server and checks what the caller sees and what the
 * server received. The server is shared by the tests of the class, while each test gets its own
 * engine and temporary folder. A request finishes only as frames are stepped, so the helpers send
 * it and then step the engine until its callback has run. Tests script a path first, run the
 * request, then compare its result with the server's records.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Web;
using Borvi.Tests.Web;
using Borvi.TestSupport;

namespace Borvi.Engine.Tests.Web;

/// <summary>
/// xUnit makes a new instance per test case but one ServerFixture for the class, so scripts and
/// recorded requests carry over between cases.
/// </summary>
public sealed class WebRequestTests : IClassFixture<WebRequestTests.ServerFixture>, IDisposable
{
    public sealed class ServerFixture : IDisposable
    {
        public ScriptedServer Server { get; } = new();
        public void Dispose() => Server.Dispose();
    }

    private readonly ScriptedServer _server;
    private readonly GameEngine _engine;
    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-web-").FullName;

    public WebRequestTests(ServerFixture fixture)
    {
        _server = fixture.Server;
        _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folder });
        // The server's certificate is self-signed, so requests from this engine can succeed only
        // once its hash is named here.
        WebTrust.Of(_engine).TrustedCertificateSha256 = _server.CertificateSha256;
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Sends and steps to completion, so the returned request already holds its final status, error
    /// and text. Failures come back this way too, since the callback also runs for them.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        var done = false;
        request.Send(_ => done = true);
        StepUntil(() => done);
        return request;
    }

    private void StepUntil(Func<bool> condition) => _engine.StepUntil(condition, "the web request");

    [Fact]
    public void ACompletedGetReportsOnTheMainThreadInALaterFrameWithStatusHeadersAndBody()
    {
        _server.Script("/hello", 200, "{\"a\":1}", new Dictionary<string, string> { ["Cache-Control"] = "MAX-AGE = 120", ["Expires"] = "Wed, 21 Oct 2037 07:28:00 GMT" });
        var request = WebRequest.Get(_server.BaseUrl + "/hello");
        var mainThread = Environment.CurrentManagedThreadId;
        // -1 marks a callback that has not run; frame counts and thread ids are compared with the
        // values taken before sending.
        long sentIn = _engine.Time.FrameCount, completedIn = -1;
        var completedOn = -1;
        request.Send(r => { completedIn = _engine.Time.FrameCount; completedOn = Environment.CurrentManagedThreadId; });
        // Still -1 right after Send, which shows that the callback is not run from inside the
        // call.
        Assert.Equal(-1, completedIn);
        // Counted as under way until its completion runs (headless runs wait for the network while any is).
        Assert.Equal(1, WebRequest.InFlight(_engine));
        StepUntil(() => completedIn >= 0);
        Assert.Equal(0, WebRequest.InFlight(_engine));

        Assert.True(completedIn > sentIn);
        Assert.Equal(mainThread, completedOn);
        Assert.True(request.IsDone);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"a\":1}", request.Text);
        // Raw header values, by name in any case, content headers included.
        Assert.Equal("MAX-AGE = 120", request.GetResponseHeader("cache-control"));
        Assert.Equal("Wed, 21 Oct 2037 07:28:00 GMT", request.GetResponseHeader("EXPIRES"));
        Assert.Null(request.GetResponseHeader("X-Missing"));
    }

    [Theory]
    [InlineData(WebRequest.MethodPost)]
    [InlineData(WebRequest.MethodPut)]
    public void ARawUploadGoesOutWithItsContentTypeAndTheRequestHeaders(string method)
    {
        _server.Script("/upload", 201, "{}");
        var request = method == WebRequest.MethodPost ? WebRequest.Post(_server.BaseUrl + "/upload?x=1") : WebRequest.Put(_server.BaseUrl + "/upload?x=1");
        request.SetRequestHeader("x-access-token", "secret-token");
        request.SetRequestHeader("Accept", "application/json");
        // The Hebrew text takes several bytes per letter, so the comparison of the body below
        // would show a wrong encoding or a cut by character count.
        request.SetUploadBody("{\"שם\":\"ב\"}"u8.ToArray(), "application/json");
        Run(request);

        // Both cases post to this same path on the shared server; Last picks the newest record,
        // where a first match could belong to the other case.
        var received = _server.Requests.Last(r => r.PathAndQuery == "/upload?x=1");
        Assert.Equal(method, received.Method);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("secret-token", received.Headers["x-access-token"]);
        Assert.Equal("application/json", received.Headers["Accept"]);
        Assert.Equal("{\"שם\":\"ב\"}", received.Body);
        Assert.Equal(201, request.ResponseCode);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("localhost", false)]
    public void ARedirectIsFollowedAndTheRequestHeadersGoOnlyToTheOriginTheyWereSetFor(string host, bool sameOrigin)
    {
        var target = $"/moved-to-{host}";
        _server.Script($"/redirect-{host}", 307, headers: new Dictionary<string, string> { ["Location"] = $"https://{host}:{_server.Port}{target}" });
        _server.Script(target, 200, "{\"ok\":true}");
        var request = WebRequest.Put($"{_server.BaseUrl}/redirect-{host}");
        request.SetRequestHeader("x-access-token", "secret-token");
        request.SetUploadBody("{\"a\":1}"u8.ToArray(), "application/json");
        Run(request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"ok\":true}", request.Text);
        var received = _server.Requests.Last(r => r.PathAndQuery == target);
        Assert.Equal(("PUT", "{\"a\":1}"), (received.Method, received.Body));
        Assert.Equal(sameOrigin, received.Headers.ContainsKey("x-access-token"));
    }

    [Fact]
    public void ARedirectFromHttpsToHttpIsRefusedAsANetworkError()
    {
        _server.Script("/downgrade", 302, headers: new Dictionary<string, string> { ["Location"] = $"http://127.0.0.1:{_server.Port}/plain" });
        var request = Run(WebRequest.Get(_server.BaseUrl + "/downgrade"));

        Assert.True(request.IsNetworkError);
        // The text has to name https, which ties the failure to the change of scheme.
        Assert.Contains("https", request.Error);
        Assert.Equal(0, _server.CountFor("/plain"));
    }

    [Fact]
    public void AnErrorStatusIsAnHttpErrorWithTheStatusLineAndTheBody()
    {
        _server.Script("/missing", 404, "{\"message\":\"no such key\"}");
        var request = Run(WebRequest.Get(_server.BaseUrl + "/missing"));
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("{\"message\":\"no such key\"}", request.Text);
    }

    [Fact]
    public void ARefusedConnectionAndAnUntrustedCertificateAreNetworkErrors()
    {
        _server.Script("/hello", 200, "{}");
        int closedPort;
        // Listening on port 0 and then closing yields a port number that was free a moment ago, so
        // connecting to it is refused.
        using (var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            listener.Start();
            closedPort = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        }
        var refused = Run(WebRequest.Get($"https://127.0.0.1:{closedPort}/hello"));

        var otherCertificate = WebRequest.Get(_server.BaseUrl + "/hello");
        // A well-formed hash of 64 hex digits that does not match the server's. Set on the
        // request, it takes precedence over the one given for the whole engine, so the same server
        // is now rejected.
        otherCertificate.TrustedCertificateSha256 = new string('A', 64);
        Run(otherCertificate);

        foreach (var failed in new[] { refused, otherCertificate })
        {
            Assert.True(failed.IsNetworkError);
            Assert.False(failed.IsHttpError);
            Assert.False(string.IsNullOrEmpty(failed.Error));
            Assert.Null(failed.Text);
        }
    }

    [Fact]
    public void AFileDownloadWritesTheBodyIntoTheFileAndAFailedOneLeavesNoFile()
    {
        // ASCII only, so the file should hold exactly 200,000 bytes, and reading it back as text
        // compares the whole of it.
        var picture = new string('x', 200_000);
        _server.Script("/media/a.png", 200, picture, new Dictionary<string, string> { ["Content-Type"] = "image/png" });
        // The 404 carries a body on purpose: "not here" must not end up in the target file.
        _server.Script("/media/gone.png", 404, "not here");
        var saved = Path.Combine(_folder, "a.png");
        var failedPath = Path.Combine(_folder, "gone.png");

        // The query is part of the URL but not of the scripted path, as the server looks answers
        // up by path alone.
        var ok = Run(WebRequest.GetFile(_server.BaseUrl + "/media/a.png?v=2", saved));
        var failed = Run(WebRequest.GetFile(_server.BaseUrl + "/media/gone.png", failedPath));

        Assert.False(ok.IsNetworkError || ok.IsHttpError);
        Assert.Equal(picture, File.ReadAllText(saved));
        Assert.True(failed.IsHttpError);
        Assert.False(File.Exists(failedPath));
        // Neither the finished nor the failed download may leave a partial file in the folder.
        Assert.Empty(Directory.GetFiles(_folder, "*.part"));
    }
}
