using Borvi.Engine.Core;
using REST;

namespace BorviGame.Tests.Net;

public sealed class RequestsProviderTests : IDisposable
{
    private readonly GameEngine _engine;

    public RequestsProviderTests()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        ClientSettings.Use(_engine, ClientSettings.FromServerUrl("https://content.example:8443/", "t"));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_server_address_is_https_and_paths_are_appended_unchanged()
    {
        Assert.Equal("content.example:8443", RequestsProvider.HostAddress);
        Assert.Equal("https://content.example:8443", RequestsProvider.HostUri);
        Assert.Equal("https://content.example:8443/users/register", RequestsProvider.CreatePostRequest(ContentPaths.Register).Uri);
        Assert.IsType<Put>(RequestsProvider.CreatePutRequest("/users/profile/u1"));
        Assert.True(RequestsProvider.CreateGetRequest("/x", disableCaching: true).DisableCaching);
    }

    [Fact]
    public void Ready_made_requests_are_handed_out_as_fresh_copies()
    {
        var first = RequestsProvider.Get(RequestType.DetectLanguage);
        var second = RequestsProvider.Get(RequestType.DetectLanguage);

        Assert.IsType<Get>(first);
        Assert.NotSame(first, second);
        Assert.Equal("https://content.example:8443/users/language", first.Uri);
        Assert.Equal(first.Uri, second.Uri);
        Assert.False(((Get)first).DisableCaching);
        Assert.Null(RequestsProvider.Get<Post>(RequestType.DetectLanguage));
        Assert.Equal("https://content.example:8443/tracking", RequestsProvider.Get<Post>(RequestType.Analytics)!.Uri);
        var empty = Assert.IsType<EmptyRequest>(RequestsProvider.Get(RequestType.AgeSelection));
        Assert.Equal("", empty.Uri);
    }

    [Fact]
    public void Copies_of_the_analytics_request_share_the_body_they_were_given()
    {
        var post = RequestsProvider.Get<Post>(RequestType.Analytics)!;
        post.SetBody(new System.Text.Json.Nodes.JsonObject { ["eventType"] = "level_started" });
        var copy = (Post)post.Clone();

        Assert.Same(post.Body, copy.Body);
        Assert.Equal("{}", RequestsProvider.Get<Post>(RequestType.Analytics)!.Body.ToJsonString());
        Assert.StartsWith("REST.Post: https://content.example:8443/tracking; Body: {", copy.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("  Pack One ", "/content/chapter/pack%20one?language=he")]
    [InlineData("A/B?c=1#d", "/content/chapter/a%2Fb%3Fc%3D1%23d?language=he")]
    public void A_pack_identifier_is_trimmed_lower_cased_and_encoded(string pack, string expected) =>
        Assert.Equal(expected, ContentPaths.Chapter(pack, LanguageKey.Hebrew.ToStringCode()));

    [Fact]
    public void Values_in_paths_and_queries_are_percent_encoded()
    {
        Assert.Equal("/v1/content/get/%D7%90%20b%2F..%2Fc?language=en", ContentPaths.TrainingSet("א b/../c", "en"));
        Assert.Equal("/content/key%3F%26x/media?language=ru", ContentPaths.Media("key?&x", "ru"));
        Assert.Equal("/users/profile/u%201", ContentPaths.Profile("u 1"));
        Assert.Equal("/users/profile/", ContentPaths.Profile(null));
    }

    [Theory]
    [InlineData("https://127.0.0.1:5001", "127.0.0.1:5001")]
    [InlineData("content.example", "content.example")]
    [InlineData("https://[::1]:9000/api/", "[::1]:9000/api")]
    public void A_server_address_setting_becomes_the_host_address(string url, string hostAddress) =>
        Assert.Equal(hostAddress, ClientSettings.FromServerUrl(url, "t").HostAddress);

    [Theory]
    [InlineData("http://content.example")]
    [InlineData("ftp://content.example")]
    [InlineData("https://content.example/?x=1")]
    [InlineData("https://user:pw@content.example")]
    [InlineData("")]
    public void A_server_address_that_is_not_plain_https_is_refused(string url) =>
        Assert.Throws<FormatException>(() => ClientSettings.FromServerUrl(url, "t"));

    [Theory]
    [InlineData("zz")]
    [InlineData("AB:CD")]
    public void A_trusted_certificate_that_is_not_a_sha256_fingerprint_is_refused(string fingerprint) =>
        Assert.Throws<FormatException>(() => ClientSettings.FromServerUrl("https://h", "t", fingerprint));

    [Fact]
    public void The_settings_text_never_shows_the_token()
    {
        var settings = ClientSettings.FromServerUrl("https://h", "very-secret");
        Assert.DoesNotContain("very-secret", settings.ToString());
        Assert.DoesNotContain("very-secret", new Identity("very-secret").ToString());
    }
}
