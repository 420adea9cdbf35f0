/*
 * Exercises the content endpoints over HTTP as a game client would: packs lead to levels, levels
 * to training sets, and those to media files. The tests share one server and one set of temporary
 * folders from the fixture, and some write further levels or files there while the server runs, so
 * such names must not clash between tests. GetJson serves the calls that expect success; tests of
 * refusals and headers use the client directly. One test reads the shipped content from disk
 * without the server.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Borvi.Server.Tests;

public class ContentApiTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    readonly HttpClient _client = fixture.Server.Client;
    readonly string _base = fixture.Server.Server.BaseAddress;

    /// <summary>
    /// A training set whose scene is not listed here fails the main pack test, so a new kind of
    /// challenge scene has to be added.
    /// </summary>
    static readonly string[] ChallengeScenes =
        ["external_content", "external_content_blockies", "external_content_crane", "external_content_items", "external_content_missing_item",
         "external_content_sentence", "external_content_words"];

    [Theory]
    [InlineData("he")]
    [InlineData("en")]
    [InlineData("ru")]
    public async Task EveryLevelOfTheMainPackHasATrainingSetWhoseMediaAllDownload(string language)
    {
        var pack = await GetJson($"/content/chapter/main?language={language}");
        // A pack is an array of sections, and each section holds its levels under "content";
        // SelectMany joins them into one list.
        var levels = pack.AsArray().SelectMany(section => section!["content"]!.AsArray()).ToList();
        Assert.True(levels.Count >= 7);

        var kinds = new HashSet<string>();
        foreach (var level in levels)
        {
            Assert.Equal(language, (string?)level!["language"]);
            Assert.Equal("main", (string?)level["chapter"]);
            var key = (string)level["contentKey"]!;
            var set = await GetJson($"/v1/content/get/{key}?language={language}");
            // Collects combinations such as "ItemMatch/FirstItem/external_content_crane" over the
            // whole pack, for the coverage check after the loop.
            kinds.Add($"{set["sequenceTypeText"]}/{set["matchType"]}/{set["scene"]}");
            Assert.Contains((string)set["scene"]!, ChallengeScenes);

            // An item keeps its units in three lists. They are joined item by item in the order
            // display, match, negative, and the comparison with the media list below depends on
            // that order.
            var units = set["trainingSet"]!.AsArray()
                .SelectMany(item => new[] { "displaySet", "matchSet", "negativeSet" }.SelectMany(list => item![list]!.AsArray()))
                .ToList();
            foreach (var unit in units)
            {
                Assert.StartsWith(_base + "/media/", (string)unit!["imagePath"]!);
                Assert.StartsWith(_base + "/media/", (string)unit["audioPath"]!);
            }

            // The media list must hold each address once, in the order of first use, with a unit's
            // image before its sound. The comparison is by position, so a missing, extra or moved
            // file fails.
            var files = (await GetJson($"/content/{key}/media?language={language}"))["fileList"]!.AsArray().Select(f => (string)f!).ToList();
            var referenced = units.SelectMany(u => new[] { (string)u!["imagePath"]!, (string)u["audioPath"]! }).Distinct().ToList();
            Assert.Equal(referenced, files);
            foreach (var file in files)
            {
                // The listed addresses are absolute, so this also proves that they lead back to
                // the running server.
                using var response = await _client.GetAsync(file);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                // The pack is expected to use only PNG images and WAV sounds: a file with any
                // other ending would be held to audio/wav and fail.
                var expected = file.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "audio/wav";
                Assert.Equal(expected, response.Content.Headers.ContentType?.MediaType);
                // The size limit catches an answer that has the right type but next to no data.
                Assert.True((await response.Content.ReadAsByteArrayAsync()).Length > 100);
            }
        }

        // Letter, word, missing item, item, sequence (every match type), sentence and crane challenges.
        Assert.Superset(new HashSet<string>
        {
            "LetterMatch/FirstItem/external_content",
            "LetterMatch/FirstItem/external_content_words",
            "LetterMatch/MissingItem/external_content_missing_item",
            "ItemMatch/FirstItem/external_content_items",
            "SequenceMatch/FullSet/external_content_blockies",
            "SequenceMatch/LastItem/external_content_blockies",
            "SequenceMatch/MiddleItem/external_content_blockies",
            "SequenceMatch/AnyItem/external_content_blockies",
            "SentenceMatch/MissingItem/external_content_sentence",
            "ItemMatch/FirstItem/external_content_crane",
        }, kinds);
    }

    [Fact]
    public void TheShippedSampleContentIsValidAndEveryLanguageOffersTheSameLevels()
    {
        var root = Hosting.ContentRootLocator.Resolve(null);
        // ValidateAll returns the problems it finds, so an empty result means the content passed.
        Assert.Empty(new Content.ContentLibrary(root).ValidateAll());

        var keysByLanguage = new[] { "he", "en", "ru" }.Select(language =>
            JsonNode.Parse(File.ReadAllText(Path.Combine(root, "packs", "main", language + ".json")))!.AsArray()
                .SelectMany(section => section!["content"]!.AsArray().Select(level => (string)level!["contentKey"]!))
                .ToList()).ToList();
        // The lists must match the first one in order as well as in content, so the levels come in
        // the same sequence in every language.
        Assert.All(keysByLanguage, keys => Assert.Equal(keysByLanguage[0], keys));
        // The keys of the first language are enough here, because the lists have just been shown
        // to be equal.
        foreach (var key in keysByLanguage[0])
            foreach (var language in new[] { "he", "en", "ru" })
                Assert.True(File.Exists(Path.Combine(root, "sets", key, language + ".json")), $"{key}/{language}");
    }

    [Theory]
    [InlineData("/v1/content/get/letters_1?language=he")]
    [InlineData("/content/chapter/main?language=ru")]
    [InlineData("/content/letters_1/media?language=en")]
    [InlineData("/media/obj_sun.png")]
    [InlineData("/settings/remote")]
    public async Task ContentAnswersMayBeKeptForTheConfiguredTime(string path)
    {
        using var response = await _client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal($"max-age={TestServer.MaxAgeSeconds}", response.Headers.CacheControl?.ToString());
    }

    /// <summary>
    /// Well-formed names that match nothing give 404. A missing or unsupported language, a space or
    /// dot in a key or pack name, and a media name ending in .json give 400 before it matters
    /// whether anything exists.
    /// </summary>
    [Theory]
    [InlineData("/v1/content/get/no_such_level?language=he", HttpStatusCode.NotFound)]
    [InlineData("/content/chapter/no_such_pack?language=he", HttpStatusCode.NotFound)]
    [InlineData("/content/no_such_level/media?language=he", HttpStatusCode.NotFound)]
    [InlineData("/media/no_such_file.png", HttpStatusCode.NotFound)]
    [InlineData("/v1/content/get/letters_1?language=fr", HttpStatusCode.BadRequest)]
    [InlineData("/v1/content/get/letters_1", HttpStatusCode.BadRequest)]
    [InlineData("/content/chapter/ma%20in?language=he", HttpStatusCode.BadRequest)]
    [InlineData("/v1/content/get/letters.1?language=he", HttpStatusCode.BadRequest)]
    [InlineData("/media/sets.json", HttpStatusCode.BadRequest)]
    public async Task UnknownOrMalformedNamesAreRefusedWithAJsonErrorThatIsNotCached(string path, HttpStatusCode expected)
    {
        using var response = await _client.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
        // A kept refusal would hide a level or file that is added later, so errors must carry
        // no-store while good answers carry a max-age.
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        Assert.False(string.IsNullOrEmpty((string?)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]));
    }

    /// <summary>
    /// The separators are percent-encoded, so the client does not resolve the dots itself before
    /// sending and the server has to deal with the name.
    /// </summary>
    [Theory]
    [InlineData("/media/..%2Fsecret.png")]
    [InlineData("/media/%2E%2E%2Fsecret.png")]
    [InlineData("/media/..%5Csecret.png")]
    [InlineData("/media/%2Fsecret.png")]
    [InlineData("/media/....%2F%2Fsecret.png")]
    public async Task MediaNamesCannotReachFilesOutsideTheMediaFolder(string path)
    {
        // The file lies in the content folder, one level above media, so a name that climbed out
        // with ".." would find a real file and return its text.
        await File.WriteAllTextAsync(Path.Combine(fixture.Folders.Content, "secret.png"), "secret");
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_base + path));
        using var response = await _client.SendAsync(request);
        // Either refusal will do, as the routing may reject a path before the name is checked.
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{path}: {response.StatusCode}");
        Assert.NotEqual("secret", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task ALevelAddedAsFilesIsServedWithoutARestart()
    {
        var content = fixture.Folders.Content;
        // The media file is copied before the set that refers to it is written, so the level is
        // complete once its JSON exists.
        File.Copy(Path.Combine(content, "media", "obj_sun.png"), Path.Combine(content, "media", "added_sun.png"));
        Directory.CreateDirectory(Path.Combine(content, "sets", "added_level"));
        await File.WriteAllTextAsync(Path.Combine(content, "sets", "added_level", "en.json"), """
            {"sequenceTypeText": "ItemMatch", "matchType": "AnyItem", "scene": "external_content_crane",
             "trainingSet": [{"displaySet": [{"text": "sun", "imagePath": "added_sun.png"}], "matchSet": [{"text": "sun"}]}]}
            """);

        // The stored set names just "added_sun.png", and the answer must carry the full address.
        // The match unit has no image and neither unit has a sound, so the media list below holds
        // a single file.
        var set = await GetJson("/v1/content/get/added_level?language=en");
        Assert.Equal(_base + "/media/added_sun.png", (string?)set["trainingSet"]![0]!["displaySet"]![0]!["imagePath"]);
        var files = await GetJson("/content/added_level/media?language=en");
        Assert.Equal([_base + "/media/added_sun.png"], files["fileList"]!.AsArray().Select(f => (string)f!));
    }

    [Fact]
    public async Task ADamagedContentFileIsReportedAsAServerErrorNotServed()
    {
        // The JSON itself is well formed; the damage is an image path that climbs out of the media
        // folder where a plain file name belongs.
        var folder = Path.Combine(fixture.Folders.Content, "sets", "damaged_level");
        Directory.CreateDirectory(folder);
        await File.WriteAllTextAsync(Path.Combine(folder, "he.json"), """
            {"sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "external_content",
             "trainingSet": [{"displaySet": [{"imagePath": "../../secret.png"}], "matchSet": [{"text": "a"}]}]}
            """);

        using var response = await _client.GetAsync("/v1/content/get/damaged_level?language=he");
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The refused path contains "secret", so finding that word would mean the answer gives
        // away the content of the damaged file.
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task RemoteSettingsCarryEveryKeyWithConfiguredValuesOverDefaults()
    {
        var settings = await GetJson("/settings/remote");
        // A missing key yields null, which the cast to bool or int does not accept, so these lines
        // also check that the keys are present.
        Assert.False((bool)settings["debug_levels"]!);
        Assert.False((bool)settings["show_debug_info"]!);
        Assert.False((bool)settings["debug_level_selection"]!);
        Assert.Equal(10, (int)settings["bounds_damage"]!);
        Assert.Equal(7, (int)settings["npc_damage"]!);
        Assert.Equal(10, (int)settings["spikes_damage"]!);
        Assert.Equal(10, (int)settings["spikey_damage"]!);
    }

    [Fact]
    public async Task TheOpenApiDocumentDescribesEveryEndpoint()
    {
        var document = await GetJson("/openapi/v1.json");
        Assert.Equal(Borvi.Server.Hosting.ServerVersion.Current, (string?)document["info"]!["version"]);
        var paths = document["paths"]!.AsObject().Select(p => p.Key).ToHashSet();
        // Further paths are allowed, but a renamed or dropped one fails.
        Assert.Superset(new HashSet<string>
        {
            "/users/language", "/users/register", "/users/profile/{id}", "/tracking", "/v1/content/get/{key}",
            "/content/chapter/{pack}", "/content/{key}/media", "/media/{fileName}", "/settings/remote", "/health",
        }, paths);
    }

    /// <summary>
    /// Gets a path, requires 200 and returns the parsed body. The body is read before the status is
    /// checked, so that a failure message can show the server's own error text.
    /// </summary>
    async Task<JsonNode> GetJson(string path)
    {
        using var response = await _client.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {response.StatusCode} {body}");
        return JsonNode.Parse(body)!;
    }
}
