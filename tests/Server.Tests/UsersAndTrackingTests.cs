/*
 * Calls the /users and /tracking endpoints over HTTP and checks both the answer and what the
 * stores hold afterwards. One ServerFixture, and so one server and database, serves all the tests
 * here, so rows of earlier tests may be present. Tests therefore compare counts before and after,
 * or look only for ids and session names of their own. That works because xUnit runs the tests of
 * a class one after another; an event posted in the background would upset the counts.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Borvi.Server.Tests;

public class UsersAndTrackingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    readonly TestServer _server = fixture.Server;

    /// <summary>
    /// The registration test expects these five values again in a UserProfile, so a change here has
    /// to be made there too.
    /// </summary>
    const string GuestProfile = """{"name":"guest","grade":"?","deviceID":"dev-1","devicePlatform":"LinuxPlayer","appLanguage":"Hebrew"}""";

    /// <summary>
    /// Tests vary this body by replacing "s-1", "userId":null and "new_high_score" as text. Those
    /// pieces must keep this exact spelling and spacing, since Replace returns the text unchanged
    /// when it finds no match.
    /// </summary>
    internal const string HighScoreEvent = """
        {"contentKey":null,"scene":"level_1","deviceID":"dev-1","userId":null,"eventType":"new_high_score",
         "devicePlatform":"LinuxPlayer","AppLanguage":"Hebrew","sessionId":"s-1","appVersion":"1.0","param":"score","value":"120"}
        """;

    /// <summary>
    /// The highest weight among he, en and ru wins, wherever it stands in the header: in the fifth
    /// case de is passed over and ru at 0.7 beats en at 0.2. The older code iw counts as he, which
    /// is also the answer when no language fits, the header is absent or its weights cannot be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("he-IL,he;q=0.9,en;q=0.8", "he")]
    [InlineData("en-US,en;q=0.9", "en")]
    [InlineData("ru", "ru")]
    [InlineData("fr-FR,fr;q=0.9,ru;q=0.5", "ru")]
    [InlineData("de;q=1, en;q=0.2, ru;q=0.7", "ru")]
    [InlineData("iw", "he")]
    [InlineData("fr-FR,de", "he")]
    [InlineData("", "he")]
    [InlineData("!!!;;q=abc, ru;q=x", "he")]
    public async Task TheLanguageOfANewInstallationComesFromAcceptLanguage(string acceptLanguage, string expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/users/language");
        // Without validation the malformed case is sent as it stands, where Add would throw in the
        // client. An empty value sends no header.
        if (acceptLanguage.Length > 0)
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        using var response = await _server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        Assert.Equal(expected, (string?)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["language"]);
    }

    [Fact]
    public async Task RegisteringStoresTheProfileUnderANewIdentifierAndTheAgeChoiceUpdatesIt()
    {
        using var registered = await _server.Client.PostAsync("/users/register", TestServer.Json(GuestProfile));
        Assert.Equal(HttpStatusCode.Created, registered.StatusCode);
        Assert.Equal("no-store", registered.Headers.CacheControl?.ToString());
        var info = JsonNode.Parse(await registered.Content.ReadAsStringAsync())!;
        var id = (string)info["_id"]!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Compares parsed values, so spacing and property order do not matter, but a field added,
        // dropped or changed does.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(GuestProfile), info["profileData"]));

        // The same body, device included, must give a second user and not find the first one
        // again.
        using var second = await _server.Client.PostAsync("/users/register", TestServer.Json(GuestProfile));
        Assert.NotEqual(id, (string?)JsonNode.Parse(await second.Content.ReadAsStringAsync())!["_id"]);

        using var updated = await _server.Client.PutAsync($"/users/profile/{id}", TestServer.Json("""{"language":"English","age":"age6"}"""));
        Assert.Equal(HttpStatusCode.NoContent, updated.StatusCode);
        Assert.Equal("no-store", updated.Headers.CacheControl?.ToString());

        // The update fills Age and ProfileLanguage beside the registered profile: Profile still
        // says Hebrew although the update said English.
        var stored = await _server.Users.FindAsync(id, default);
        Assert.Equal(new Storage.UserProfile("guest", "?", "dev-1", "LinuxPlayer", "Hebrew"), stored!.Profile);
        Assert.Equal("age6", stored.Age);
        Assert.Equal("English", stored.ProfileLanguage);
    }

    /// <summary>
    /// The first id has the right form, 32 hex digits, but belongs to nobody, hence 404. The other
    /// two decode to text with a space or with punctuation and fail on their form, hence 400.
    /// </summary>
    [Theory]
    [InlineData("/users/profile/0123456789abcdef0123456789abcdef", HttpStatusCode.NotFound)]
    [InlineData("/users/profile/bad%20id", HttpStatusCode.BadRequest)]
    [InlineData("/users/profile/a'%3B--", HttpStatusCode.BadRequest)]
    public async Task TheAgeChoiceOfAnUnknownOrMalformedUserIsRefused(string path, HttpStatusCode expected)
    {
        // The body is a valid choice, so the refusal can only be about the id.
        using var response = await _server.Client.PutAsync(path, TestServer.Json("""{"language":"Hebrew","age":"age5"}"""));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task ForgettingAUserDeletesTheirProfileAndEveryEventOfTheirsAndNothingElse()
    {
        async Task<string> Register()
        {
            using var registered = await _server.Client.PostAsync("/users/register", TestServer.Json(GuestProfile));
            return (string)JsonNode.Parse(await registered.Content.ReadAsStringAsync())!["_id"]!;
        }
        async Task Track(string? user, string session)
        {
            // A null user leaves "userId":null in place, which gives an event that belongs to
            // nobody.
            var body = HighScoreEvent.Replace("\"userId\":null", user is null ? "\"userId\":null" : $"\"userId\":\"{user}\"")
                .Replace("\"s-1\"", $"\"{session}\"");
            using var tracked = await _server.Client.PostAsync("/tracking", TestServer.Json(body));
            Assert.Equal(HttpStatusCode.NoContent, tracked.StatusCode);
        }
        // Both users register with the same profile and all four events carry device dev-1. Only
        // the user id tells them apart, so a deletion by device would take the sibling's event and
        // the anonymous one as well.
        var child = await Register();
        var sibling = await Register();
        await Track(child, "forget-child-1");
        await Track(child, "forget-child-2");
        await Track(sibling, "forget-sibling");
        await Track(null, "forget-nobody");

        using (var forgotten = await _server.Client.DeleteAsync($"/users/profile/{child}"))
        {
            Assert.Equal(HttpStatusCode.NoContent, forgotten.StatusCode);
            Assert.Equal("no-store", forgotten.Headers.CacheControl?.ToString());
        }
        Assert.Null(await _server.Users.FindAsync(child, default));
        Assert.NotNull(await _server.Users.FindAsync(sibling, default));
        // Other tests store events in the same database, so only sessions with this test's prefix
        // are compared.
        var sessions = (await _server.Tracking.ListAsync(default)).Select(e => e.SessionId).Where(s => s!.StartsWith("forget-", StringComparison.Ordinal));
        Assert.Equal(["forget-sibling", "forget-nobody"], sessions);
        // The recorder holds warnings and errors; the id of a forgotten user must not live on in
        // them.
        Assert.DoesNotContain(_server.Log.Lines, line => line.Message.Contains(child, StringComparison.Ordinal));

        // Asked again: nothing is left to delete. The age choice of a forgotten user is refused too.
        using (var again = await _server.Client.DeleteAsync($"/users/profile/{child}"))
            Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        using (var age = await _server.Client.PutAsync($"/users/profile/{child}", TestServer.Json("""{"language":"Hebrew","age":"age5"}""")))
            Assert.Equal(HttpStatusCode.NotFound, age.StatusCode);
        // A malformed id is told apart from an unknown one on DELETE as well: 400 here, 404 above.
        using (var malformed = await _server.Client.DeleteAsync("/users/profile/a'%3B--"))
            Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
    }

    [Fact]
    public async Task AnAnalyticsEventIsStoredAndAnsweredWithoutContent()
    {
        var before = (await _server.Tracking.ListAsync(default)).Count;
        using var response = await _server.Client.PostAsync("/tracking", TestServer.Json(HighScoreEvent));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());

        // Relies on ListAsync returning events in the order they were stored, so skipping the
        // earlier ones leaves the new one. Single fails if the post stored none or more than one.
        var stored = (await _server.Tracking.ListAsync(default)).Skip(before).Single();
        // The arguments follow the order of the fields in HighScoreEvent; the nulls are contentKey
        // and userId, which must stay null and not become text.
        Assert.Equal(new Storage.TrackingRecord(null, "level_1", "dev-1", null, "new_high_score", "LinuxPlayer", "Hebrew", "s-1", "1.0", "score", "120"), stored);
    }

    /// <summary>
    /// Covers broken JSON, an array in place of an object, missing fields, a number or null where
    /// text is required, and bodies over the limit. The oversized ones are well-formed JSON but
    /// lack required fields, so size has to be judged before content. The first has 4096 letters
    /// and 11 characters around them, 4107 bytes against a limit of 4096.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadBodies => new()
    {
        { "/users/register", "{\"name\":\"guest\",", HttpStatusCode.BadRequest },
        { "/users/register", "[1,2]", HttpStatusCode.BadRequest },
        { "/users/register", """{"name":"guest","grade":"?","deviceID":"d","devicePlatform":"p"}""", HttpStatusCode.BadRequest },
        { "/users/register", """{"name":5,"grade":"?","deviceID":"d","devicePlatform":"p","appLanguage":"Hebrew"}""", HttpStatusCode.BadRequest },
        { "/users/register", "{\"name\":\"" + new string('x', TestServer.BodyLimit) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        { "/tracking", "not json", HttpStatusCode.BadRequest },
        { "/tracking", """{"eventType":"level_started"}""", HttpStatusCode.BadRequest },
        { "/tracking", HighScoreEvent.Replace("\"new_high_score\"", "null"), HttpStatusCode.BadRequest },
        { "/tracking", "{\"value\":\"" + new string('x', TestServer.BodyLimit * 2) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task MalformedIncompleteOrOversizedBodiesAreRefusedAndNothingIsStored(string path, string body, HttpStatusCode expected)
    {
        // Counted first because the shared database may already hold users and events; only a
        // difference would show that a refused body was stored.
        var users = await _server.Users.CountAsync(default);
        var events = (await _server.Tracking.ListAsync(default)).Count;

        using var response = await _server.Client.PostAsync(path, TestServer.Json(body));
        Assert.Equal(expected, response.StatusCode);
        // Each refusal, the one for size included, must carry a JSON object with a non-empty error
        // text.
        Assert.False(string.IsNullOrEmpty((string?)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]));
        Assert.Equal(users, await _server.Users.CountAsync(default));
        Assert.Equal(events, (await _server.Tracking.ListAsync(default)).Count);
    }

    /// <summary>
    /// In turn: an unknown language, an unknown age, a missing age and an age given as a number.
    /// </summary>
    [Theory]
    [InlineData("""{"language":"Klingon","age":"age5"}""")]
    [InlineData("""{"language":"Hebrew","age":"age99"}""")]
    [InlineData("""{"language":"Hebrew"}""")]
    [InlineData("""{"language":"Hebrew","age":5}""")]
    public async Task AnAgeChoiceOutsideTheKnownValuesIsRefusedAndNothingIsStored(string body)
    {
        // Registers a real user, so the refusal comes from the body; an unknown id would be
        // answered with 404.
        using var registered = await _server.Client.PostAsync("/users/register", TestServer.Json(GuestProfile));
        var id = (string)JsonNode.Parse(await registered.Content.ReadAsStringAsync())!["_id"]!;

        using var response = await _server.Client.PutAsync($"/users/profile/{id}", TestServer.Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Age is null until a choice is accepted. The Klingon case brings a valid age, so storing
        // the good half of a bad body would show here.
        Assert.Null((await _server.Users.FindAsync(id, default))!.Age);
    }
}
