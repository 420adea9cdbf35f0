/*
 * Pins down how long an answer stays cached and what happens to the cache's file on disk. The
 * expiry test feeds header pairs to CacheRules.BuildRecord at a fixed Now. The others build a
 * Cache over a path in a temporary folder, then look at its count, its lookups and the file's
 * text. xUnit makes a new instance for each test case, so no case sees another's folder or engine.
 * The engine must exist before a Cache does, since the cache's warnings are read back from that
 * engine's log.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Microsoft.Extensions.Logging;
using REST;

namespace BorviGame.Tests.Net;

public sealed class CacheTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    private const string HourAhead = "Wed, 23 Dec 2026 13:00:00 GMT";

    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-cache-").FullName;
    private readonly GameEngine _engine;

    public CacheTests() => _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folder });

    public void Dispose()
    {
        // The engine goes first because the folder being deleted is its data directory.
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Joined without a separator, so Cache.FileName has to start with one for the file to land
    /// inside _folder, where the tests list it.
    /// </summary>
    private string CachePath => _folder + Cache.FileName;

    /// <summary>
    /// A null freshSeconds means DateTime.MinValue, a record that is already stale. The last usable
    /// max-age wins (60 then 30 gives 30), and no-cache or no-store beats it in either position.
    /// Expires counts here just when max-age is present but unusable: "abc", or 99999999999, which
    /// is beyond an int, falls back to 13:00, 3600 seconds after Now. A negative age is usable, so
    /// -5 gives 11:59:55.
    /// </summary>
    [Theory]
    [InlineData("max-age=3600", null, 3600)]
    [InlineData("MAX-AGE = 120", null, 120)]
    [InlineData("public, max-age=60", null, 60)]
    [InlineData("max-age=60, max-age=30", null, 30)]
    [InlineData("no-cache", null, null)]
    [InlineData("no-cache, max-age=60", null, null)]
    [InlineData("no-store, max-age=60", null, null)]
    [InlineData("max-age=60, no-cache", HourAhead, null)]
    [InlineData("max-age=abc", HourAhead, 3600)]
    [InlineData("max-age=abc", null, null)]
    [InlineData("max-age=abc", "not a date", null)]
    [InlineData("max-age=99999999999", HourAhead, 3600)]
    [InlineData("max-age=-5", HourAhead, -5)]
    [InlineData("max-age=abc, max-age=10", HourAhead, 10)]
    [InlineData("s-maxage=600", null, null)]
    [InlineData("public", HourAhead, null)]
    [InlineData(null, HourAhead, null)]
    [InlineData(null, null, null)]
    public void CacheHeadersSetTheExpiry(string? cacheControl, string? expires, int? freshSeconds)
    {
        var headers = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase) { ["Cache-Control"] = cacheControl, ["Expires"] = expires };
        var record = CacheRules.BuildRecord("u", name => headers.GetValueOrDefault(name), null, Now);

        var expected = freshSeconds is { } s ? Now.AddSeconds(s) : DateTime.MinValue;
        Assert.Equal(expected, record.Expires);
    }

    [Fact]
    public void TheFileIsACompactArrayOfUriExpiresAndDataInThatOrder()
    {
        var cache = new Cache(CachePath);
        // Half a second is written as ".5" and the UTC kind as "Z". The second record has no
        // expiry given, so it gets DateTime.MinValue without a "Z". The Hebrew letter must stay
        // unescaped.
        cache.Add(new CacheRecord("https://h/a?language=he", JsonNode.Parse("{\"x\":[1,\"ב\"]}"), new DateTime(2030, 1, 2, 3, 4, 5, 500, DateTimeKind.Utc)));
        cache.Add(new CacheRecord("https://h/b", JsonNode.Parse("7")));

        var text = File.ReadAllText(CachePath);
        var expected = "[{\"uri\":\"https://h/a?language=he\",\"expires\":\"2030-01-02T03:04:05.5Z\",\"data\":{\"x\":[1,\"ב\"]}}," +
                       "{\"uri\":\"https://h/b\",\"expires\":\"0001-01-01T00:00:00\",\"data\":7}]";
        Assert.Equal(expected, text);
        Assert.Empty(Directory.GetFiles(_folder, "*.new"));
    }

    [Fact]
    public void LoadingKeepsFreshRecordsTheLaterOfTwoForOneAddressAndDropsStaleOnes()
    {
        var future = DateTime.UtcNow.AddHours(1).ToString("o");
        // Five records leave two. The second "a" replaces the first, the stale third "a" must not
        // displace it although it comes later, "old" is dropped, and "A" is a separate address
        // because keys are case-sensitive. The fresh dates come from the real clock, not from Now,
        // because loading compares with the current time.
        File.WriteAllText(CachePath,
            $"[{{\"uri\":\"a\",\"expires\":\"{future}\",\"data\":1}},{{\"uri\":\"a\",\"expires\":\"{future}\",\"data\":2}}," +
            $"{{\"uri\":\"a\",\"expires\":\"2001-01-01T00:00:00Z\",\"data\":3}},{{\"uri\":\"old\",\"expires\":\"0001-01-01T00:00:00\",\"data\":4}}," +
            $"{{\"uri\":\"A\",\"expires\":\"{future}\",\"data\":5}}]");

        var cache = new Cache(CachePath);

        Assert.Equal(2, cache.Count);
        Assert.Equal(2, cache.CacheLookup("a")!.Data!.GetValue<int>());
        Assert.Equal(5, cache.CacheLookup("A")!.Data!.GetValue<int>());
        Assert.Null(cache.CacheLookup("old"));
    }

    [Fact]
    public void ALookupOfAnExpiredRecordRemovesItFromMemoryButNotFromTheFile()
    {
        var cache = new Cache(CachePath);
        // Already expired when added, yet still written to the file; the lookup is what notices
        // the expiry.
        cache.Add(new CacheRecord("gone", JsonNode.Parse("1"), DateTime.UtcNow.AddMilliseconds(-1)));

        Assert.Null(cache.CacheLookup("gone"));
        Assert.Equal(0, cache.Count);
        Assert.Contains("\"gone\"", File.ReadAllText(CachePath));
    }

    [Fact]
    public void AMissingFileGivesAnEmptyCacheAndAWarning()
    {
        var cache = new Cache(CachePath);

        Assert.Equal(0, cache.Count);
        Assert.Contains(_engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message == "Source file not found!");
        Assert.False(File.Exists(CachePath));
    }

    /// <summary>
    /// The rows cover a cut-off file, a root that is no array, a missing uri, an unreadable date,
    /// an empty file, repeated members at both depths, and lone surrogates in a uri, a value and a
    /// member name. One bad record condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("[{\"uri\":\"a\",\"expires\":\"2099-01-01T00:00:00Z\",\"da")]
    [InlineData("{\"uri\":\"a\"}")]
    [InlineData("[{\"expires\":\"2099-01-01T00:00:00Z\",\"data\":1}]")]
    [InlineData("[{\"uri\":\"a\",\"expires\":\"tomorrow\",\"data\":1}]")]
    [InlineData("")]
    [InlineData("[{\"uri\":\"a\",\"uri\":\"b\",\"expires\":\"2099-01-01T00:00:00Z\",\"data\":1}]")]
    [InlineData("[{\"uri\":\"a\",\"expires\":\"2099-01-01T00:00:00Z\",\"data\":{\"k\":1,\"k\":2}}]")]
    [InlineData("[{\"uri\":\"\\ud800\",\"expires\":\"2099-01-01T00:00:00Z\",\"data\":1}]")]
    [InlineData("[{\"uri\":\"a\",\"expires\":\"2099-01-01T00:00:00Z\",\"data\":[\"\\udc00x\"]}]")]
    [InlineData("[{\"uri\":\"a\",\"expires\":\"2099-01-01T00:00:00Z\",\"data\":{\"\\ud800\":1}}]")]
    public void ADamagedFileIsKeptAsideAndTheCacheStartsEmptyWithAWarning(string content)
    {
        File.WriteAllText(CachePath, content);

        var cache = new Cache(CachePath);

        Assert.Equal(0, cache.Count);
        Assert.False(File.Exists(CachePath));
        var kept = Assert.Single(Directory.GetFiles(_folder, "content_cache.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(_engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains(Path.GetFileName(kept), StringComparison.Ordinal));

        // Moving the damaged file away frees the path, so the next save and reload must work as
        // usual.
        cache.Add(new CacheRecord("a", JsonNode.Parse("1"), DateTime.UtcNow.AddHours(1)));
        Assert.Equal(1, new Cache(CachePath).Count);
    }

    [Fact]
    public void AFailedSaveLeavesThePreviousFileWhole()
    {
        var cache = new Cache(CachePath);
        cache.Add(new CacheRecord("a", JsonNode.Parse("1"), DateTime.UtcNow.AddHours(1)));
        var before = File.ReadAllText(CachePath);
        // Something in the way of the new file stands in for a full disk.
        Directory.CreateDirectory(CachePath + ".new");

        Assert.NotNull(Record.Exception(() => cache.Add(new CacheRecord("b", JsonNode.Parse("2"), DateTime.UtcNow.AddHours(1)))));

        Assert.Equal(before, File.ReadAllText(CachePath));
        // The failed save reaches the caller as an exception, but the record stays in memory, so
        // memory now holds "b" while the file does not.
        Assert.NotNull(cache.CacheLookup("b"));
    }
}
