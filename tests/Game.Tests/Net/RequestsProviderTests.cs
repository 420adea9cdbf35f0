/*
 * Checks how the REST layer turns a server setting into request addresses, cache keys and encoded
 * content paths, without sending a request. The constructor puts settings for a fixed host in use
 * on a fresh engine, and the static request factory then builds its addresses from them. Tests
 * that parse a server address of their own look at the returned settings or the exception instead.
 * xUnit creates the class anew for each case, so the engine and its folder last for one case.
 */
using Borvi.Engine.Core;
using Borvi.TestSupport;
using REST;

namespace BorviGame.Tests.Net;

public sealed class RequestsProviderTests : IDisposable
{
    private readonly TempFolder _data = new("borvi-requests-");
    private readonly GameEngine _engine;

    public RequestsProviderTests()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _data });
        // RequestsProvider is static and takes no engine, so these settings must be in use before
        // a test asks it for an address. The trailing slash is dropped on the way, so a path such
        // as /users/register joins on without a double slash.
        ClientSettings.Use(_engine, ClientSettings.FromServerUrl("https://content.example:8443/", "t"));
    }

    public void Dispose()
    {
        // The engine works in the folder, so it is shut down before the folder goes.
        _engine.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void TheServerAddressIsHttpsAndPathsAreAppendedUnchanged()
    {
        Assert.Equal("content.example:8443", RequestsProvider.HostAddress);
        Assert.Equal("https://content.example:8443", RequestsProvider.HostUri);
        Assert.Equal("https://content.example:8443/users/register", RequestsProvider.CreatePostRequest(ContentPaths.Register).Uri);
        Assert.IsType<Put>(RequestsProvider.CreatePutRequest("/users/profile/u1"));
        Assert.True(RequestsProvider.CreateGetRequest("/x", disableCaching: true).DisableCaching);
    }

    /// <summary>
    /// The key loses the host only where a slash follows the configured address. Port 84430 starts
    /// with the same characters as 8443 but is another server, so that address stays whole. The
    /// query stays in the key, which keeps answers in two languages apart.
    /// </summary>
    [Theory]
    [InlineData("https://content.example:8443/v1/content/get/a?language=he", "/v1/content/get/a?language=he")]
    [InlineData("https://content.example:8443/media/x.png", "/media/x.png")]
    [InlineData("https://content.example:8444/media/x.png", "https://content.example:8444/media/x.png")]
    [InlineData("https://content.example:8443", "https://content.example:8443")]
    [InlineData("https://content.example:84430/x", "https://content.example:84430/x")]
    [InlineData("https://other.example/v1/x", "https://other.example/v1/x")]
    public void AnswersOfTheContentServerAreCachedUnderTheirPathSoTheyOutliveAChangeOfPort(string uri, string key) =>
        Assert.Equal(key, new Get(uri).CacheKey);

    [Fact]
    public void ReadyMadeRequestsAreHandedOutAsFreshCopies()
    {
        var first = RequestsProvider.Get(RequestType.DetectLanguage);
        var second = RequestsProvider.Get(RequestType.DetectLanguage);

        Assert.IsType<Get>(first);
        Assert.NotSame(first, second);
        Assert.Equal("https://content.example:8443/users/language", first.Uri);
        Assert.Equal(first.Uri, second.Uri);
        Assert.False(((Get)first).DisableCaching);
        // The typed form gives null when the ready-made request is of another kind: language
        // detection is a Get, so no Post is found.
        Assert.Null(RequestsProvider.Get<Post>(RequestType.DetectLanguage));
        Assert.Equal("https://content.example:8443/tracking", RequestsProvider.Get<Post>(RequestType.Analytics)!.Uri);
        var empty = Assert.IsType<EmptyRequest>(RequestsProvider.Get(RequestType.AgeSelection));
        Assert.Equal("", empty.Uri);
    }

    [Fact]
    public void CopiesOfTheAnalyticsRequestShareTheBodyTheyWereGiven()
    {
        var post = RequestsProvider.Get<Post>(RequestType.Analytics)!;
        post.SetBody(new System.Text.Json.Nodes.JsonObject { ["eventType"] = "level_started" });
        var copy = (Post)post.Clone();

        // The clone holds the same body object, so a change to that object shows in both requests.
        // SetBody does not reach the ready-made request, whose next copy still has an empty
        // object.
        Assert.Same(post.Body, copy.Body);
        Assert.Equal("{}", RequestsProvider.Get<Post>(RequestType.Analytics)!.Body.ToJsonString());
        Assert.StartsWith("REST.Post: https://content.example:8443/tracking; Body: {", copy.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Encoding comes after trimming and lower-casing: the first case goes from "Pack One" to "pack
    /// one" to "pack%20one". In the second, the slash, question mark and hash are encoded, so they
    /// cannot start a new segment, query or fragment.
    /// </summary>
    [Theory]
    [InlineData("  Pack One ", "/content/chapter/pack%20one?language=he")]
    [InlineData("A/B?c=1#d", "/content/chapter/a%2Fb%3Fc%3D1%23d?language=he")]
    public void APackIdentifierIsTrimmedLowerCasedAndEncoded(string pack, string expected) =>
        Assert.Equal(expected, ContentPaths.Chapter(pack, LanguageKey.Hebrew.ToStringCode()));

    [Fact]
    public void ValuesInPathsAndQueriesArePercentEncoded()
    {
        // The Hebrew letter becomes its two UTF-8 bytes, D7 90. The dots stay as they are, but
        // with both slashes encoded they remain text inside one segment and do not climb a level.
        Assert.Equal("/v1/content/get/%D7%90%20b%2F..%2Fc?language=en", ContentPaths.TrainingSet("א b/../c", "en"));
        Assert.Equal("/content/key%3F%26x/media?language=ru", ContentPaths.Media("key?&x", "ru"));
        Assert.Equal("/users/profile/u%201", ContentPaths.Profile("u 1"));
        Assert.Equal("/users/profile/", ContentPaths.Profile(null));
    }

    [Theory]
    [InlineData("https://127.0.0.1:5001", "127.0.0.1:5001")]
    [InlineData("content.example", "content.example")]
    [InlineData("https://[::1]:9000/api/", "[::1]:9000/api")]
    public void AServerAddressSettingBecomesTheHostAddress(string url, string hostAddress) =>
        Assert.Equal(hostAddress, ClientSettings.FromServerUrl(url, "t").HostAddress);

    /// <summary>
    /// A path is allowed, as the case above shows, but another scheme, a query, user information or
    /// an empty text is a FormatException.
    /// </summary>
    [Theory]
    [InlineData("http://content.example")]
    [InlineData("ftp://content.example")]
    [InlineData("https://content.example/?x=1")]
    [InlineData("https://user:pw@content.example")]
    [InlineData("")]
    public void AServerAddressThatIsNotPlainHttpsIsRefused(string url) =>
        Assert.Throws<FormatException>(() => ClientSettings.FromServerUrl(url, "t"));

    /// <summary>
    /// A SHA-256 fingerprint has 32 bytes. The first text is not hexadecimal and the second gives
    /// just two bytes.
    /// </summary>
    [Theory]
    [InlineData("zz")]
    [InlineData("AB:CD")]
    public void ATrustedCertificateThatIsNotASha256FingerprintIsRefused(string fingerprint) =>
        Assert.Throws<FormatException>(() => ClientSettings.FromServerUrl("https://h", "t", fingerprint));

    [Fact]
    public void TheSettingsTextNeverShowsTheToken()
    {
        var settings = ClientSettings.FromServerUrl("https://h", "very-secret");
        Assert.DoesNotContain("very-secret", settings.ToString());
        Assert.DoesNotContain("very-secret", new Identity("very-secret").ToString());
    }
}
