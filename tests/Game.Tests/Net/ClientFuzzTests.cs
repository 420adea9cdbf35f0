/*
 * Damages valid JSON with a seeded generator and checks how the client copes at three depths:
 * parse and unpack alone, the cache's load and save, and a full request to a scripted loopback
 * server. Mutate supplies the damaged text for all three. Damage may leave a document valid, so
 * success is an accepted outcome throughout; what the tests forbid is an undocumented kind of
 * failure. Each test has its own fixed seed, so a failing round comes back on the next run as long
 * as the order of random draws is unchanged.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Tests.Web;
using REST;

namespace BorviGame.Tests.Net;

/// <summary>
/// Damaged training sets and cache files, generated from a seed, through the client's own paths: a document
/// fails only as a <see cref="JsonException"/> (parse) or a <see cref="DtoFormatException"/> (unpack), a cache
/// file never stops the cache from loading and saving, and a served answer that fails is never cached.
/// </summary>
public sealed class ClientFuzzTests : IDisposable
{
    /// <summary>
    /// The spacing matters: Mutate finds objects by a brace, a space and a quote, and string values
    /// by a colon, a space and a quote.
    /// </summary>
    private const string Set = """
        {
          "sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "Letters", "isTextSet": false, "repetitions": 3,
          "trainingSet": [
            { "displaySet": [ { "text": "בַּ", "imagePath": "https://cdn.example.org/m/bet.png?v=1", "audioPath": "https://cdn.example.org/m/bet.wav" } ],
              "matchSet": [ { "text": "ב", "omitFromSet": true }, { "text": "(א)", "imagePath": "https://cdn.example.org/m/alef.png" } ],
              "negativeSet": [ { "text": "ג" } ] },
            { "displaySet": [ { "text": "abc 12" } ], "matchSet": [], "negativeSet": [ { "text": "д", "audioPath": "" } ] }
          ]
        }
        """;

    /// <summary>
    /// A doubled backslash puts the JSON escape itself into the text, for the parser to decode,
    /// while the last two entries insert the real character.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "\\ud800", "\\udfff", "\\ud83d", "\\u0000", "\\u202e", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true",
        "1e999", "-0", "9999999999999999999999", "\"\"", "{}", "[]", "\u05B4", "\uFFFF",
    ];

    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-fuzz-").FullName;
    private readonly GameEngine _engine;

    public ClientFuzzTests() => _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folder });

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One to three damages: a character changed, a piece inserted, a member repeated, a value replaced, a cut.</summary>
    internal static string Mutate(string text, Random random)
    {
        var s = new StringBuilder(text);
        // The upper bound is exclusive, so n starts at 1 to 3. The length test ends the loop once
        // a cut has emptied the text, since there would be no character left to index.
        for (var n = random.Next(1, 4); n > 0 && s.Length > 0; n--)
        {
            var at = random.Next(s.Length);
            switch (random.Next(6))
            {
                case 0:
                    s[at] = (char)random.Next(0x20, 0x7F);
                    break;
                case 1:
                    s.Insert(at, Pieces[random.Next(Pieces.Length)]);
                    break;
                case 2:
                    // Repeat the first member of an object inside it: {"a":1 -> {"a":0,"a":1
                    var brace = s.ToString().IndexOf("{ \"", at, StringComparison.Ordinal);
                    // Text with no such object after this point, compact JSON for instance, gets
                    // an inserted piece instead.
                    if (brace < 0) goto case 1;
                    // The slice starts at the name's opening quote, so element 0 of the split is
                    // empty and element 1 is the name.
                    var name = s.ToString()[(brace + 2)..].Split('"')[1];
                    s.Insert(brace + 1, $"\"{name}\":0,");
                    break;
                case 3:
                    // Replace a string with another kind of value, or with one holding a lone surrogate.
                    var quote = s.ToString().IndexOf(": \"", at, StringComparison.Ordinal);
                    if (quote < 0) goto case 0;
                    var end = s.ToString().IndexOf('"', quote + 3);
                    if (end < 0) goto case 0;
                    string[] values = ["{}", "[1]", "7.5", "null", "false", "\"\\udc00\"", "\"x\\ud800y\""];
                    // quote is the colon's index, so the value's opening quote is at quote + 2.
                    // For : "ab" with the colon at 0, end is 5 and the four characters of "ab"
                    // with its quotes are removed.
                    s.Remove(quote + 2, end - quote - 1).Insert(quote + 2, values[random.Next(values.Length)]);
                    break;
                case 4:
                    // A cut at position 0 leaves an empty text, which the served-set test has to
                    // allow for.
                    s.Length = at;
                    break;
                default:
                    // Removes one to seven characters, limited to what is left after the position.
                    s.Remove(at, Math.Min(random.Next(1, 8), s.Length - at));
                    break;
            }
        }
        return s.ToString();
    }

    private static void OnlyFormatFailures(Action unpack, string document)
    {
        try
        {
            unpack();
        }
        catch (Exception ex) when (ex is JsonException or DtoFormatException) { }
        catch (Exception ex)
        {
            Assert.Fail($"{ex.GetType().FullName}: {ex.Message}{Environment.NewLine}for {document}");
        }
    }

    [Fact]
    public void DamagedTrainingSetsFailOnlyTheDocumentedWays()
    {
        var random = new Random(2026);
        for (var i = 0; i < 3000; i++)
        {
            var document = Mutate(Set, random);
            // The client's strict parse, then the unpack, as an answer takes them...
            OnlyFormatFailures(() => new TSet().Unpack(DTOUtils.Parse(document)), document);
            // ...and a node from the library's own lazy parse, which leaves duplicates and bad text for the reader.
            JsonNode? lazy;
            try { lazy = JsonNode.Parse(document); }
            catch (JsonException) { continue; }
            // The parse has already succeeded here, so the rule is tighter than above: a
            // JsonException from the unpack fails the test.
            try
            {
                new TSet().Unpack(lazy);
            }
            catch (DtoFormatException) { }
            catch (Exception ex)
            {
                Assert.Fail($"{ex.GetType().FullName}: {ex.Message}{Environment.NewLine}for {document}");
            }
        }
    }

    [Fact]
    public void DamagedCacheFilesNeverStopTheCacheFromLoadingAndStoring()
    {
        var random = new Random(7);
        var path = _folder + Cache.FileName;
        var good = new Cache(path);
        good.Add(new CacheRecord("https://h/content?language=he", DTOUtils.Parse(Set), DateTime.UtcNow.AddDays(1)));
        good.Add(new CacheRecord("https://h/levels", JsonNode.Parse("[1,\"ב\",{\"k\":null}]"), DateTime.UtcNow.AddDays(1)));
        // Each round damages this same good text, so damage does not build up from round to round.
        var file = File.ReadAllText(path);

        for (var i = 0; i < 400; i++)
        {
            File.WriteAllText(path, Mutate(file, random));

            var cache = new Cache(path);
            cache.Add(new CacheRecord("https://h/new", JsonNode.Parse("{\"n\":1}"), DateTime.UtcNow.AddHours(1)));

            var reloaded = new Cache(path);
            Assert.NotNull(reloaded.CacheLookup("https://h/new"));
            // Whatever the load kept must survive the save. If the damaged file was set aside,
            // both counts are 1; if both old records loaded, both are 3.
            Assert.Equal(cache.Count, reloaded.Count);
            foreach (var kept in Directory.GetFiles(_folder, "content_cache.json.damaged-*")) File.Delete(kept);
        }
    }

    [Fact]
    public void DamagedServedSetsReachTheErrorHandlerAndAreNeverCached()
    {
        using var server = new ScriptedServer();
        using var rest = new RestHarness(server.BaseUrl, server.CertificateSha256);
        var random = new Random(11);
        // Makes a good answer cacheable. Without it, the missing cache entry after a failure would
        // prove nothing.
        var headers = new Dictionary<string, string> { ["Cache-Control"] = "max-age=3600" };

        for (var i = 0; i < 150; i++)
        {
            // A new path each round, so an answer cached earlier cannot be delivered in place of
            // this body.
            var path = $"/content/{i}";
            var body = Mutate(Set, random);
            server.Script(path, 200, body, headers);
            string? error = null;
            var completed = false;

            rest.SendAndWait<TSet>(new Get(server.BaseUrl + path), _ => completed = true, e => error = e);

            // SendAndWait returns after Finished, so both handlers have had their chance by now.
            // Damage that still leaves a readable set completes, and that set must be in the
            // cache.
            if (completed)
            {
                Assert.Null(error);
                Assert.NotNull(Rest.ResponseCache.CacheLookup(new Get(server.BaseUrl + path).CacheKey));
            }
            else if (error is not null)
            {
                Assert.StartsWith("Error on data deserialization:", error);
                // The wildcard admits the library's more specific types derived from
                // JsonException, such as its reader exception.
                Assert.Matches(@"^Error on data deserialization:\s+(System\.Text\.Json\.Json\w*Exception|REST\.DtoFormatException)", error);
                Assert.Null(Rest.ResponseCache.CacheLookup(new Get(server.BaseUrl + path).CacheKey));
            }
            else
            {
                // Only a body that is empty once cut reaches neither handler.
                Assert.True(string.IsNullOrEmpty(body), body);
            }
        }
    }
}
