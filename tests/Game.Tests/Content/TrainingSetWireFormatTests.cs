/*
 * Checks how a TSet reads the server's JSON: defaults, media lookup, format errors and size
 * limits. The constructor fills a temporary media folder and makes it the engine's data directory;
 * addresses in the JSON supply only a file name to look up there, so no network is needed. Unpack
 * parses a text and fills a new set. A refused document must leave an already filled set as it
 * was. Several tests read the engine's log, since a failed picture or sound shows there and not as
 * an exception.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Microsoft.Extensions.Logging;
using REST;

namespace BorviGame.Tests.Content;

public sealed class TrainingSetWireFormatTests : IDisposable
{
    private readonly string _media = Directory.CreateTempSubdirectory("borvi-media-").FullName;
    private readonly GameEngine _engine;

    /// <summary>
    /// Each test case gets its own folder. notes.png exists but holds plain text, so it stands for
    /// a file that is found and cannot be decoded, while names such as gone.png are never created.
    /// </summary>
    public TrainingSetWireFormatTests()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1, Diagnostics = true, DataDirectory = _media });
        File.WriteAllBytes(Path.Combine(_media, "y.png"), TinyPng);
        File.WriteAllBytes(Path.Combine(_media, "x1.png"), TinyPng);
        File.WriteAllText(Path.Combine(_media, "notes.png"), "these are notes, not a picture");
        File.WriteAllBytes(Path.Combine(_media, "s.wav"), TinyWav);
    }

    public void Dispose()
    {
        // The engine goes first because its data directory is the folder deleted next.
        _engine.Dispose();
        Directory.Delete(_media, recursive: true);
    }

    // A 1x1 opaque red PNG.
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==");

    // Mono 8 kHz 16-bit, two samples.
    private static readonly byte[] TinyWav = Convert.FromBase64String("UklGRigAAABXQVZFZm10IBAAAAABAAEAQB8AAIA+AAACABAAZGF0YQQAAAAAAP9/");

    /// <summary>
    /// Joined with a plain slash, not Path.Combine, because the result is compared with log
    /// messages that contain exactly this form.
    /// </summary>
    private string MediaPath(string name) => _media + "/" + name;

    private static TSet Unpack(string json)
    {
        var set = new TSet();
        set.Unpack(JsonNode.Parse(json));
        return set;
    }

    /// <summary>
    /// The whole message must match. Where a message carries further details, the tests search the
    /// log by its start or by a part of it.
    /// </summary>
    private bool Logged(LogLevel level, string message) =>
        _engine.Log.Recent.Any(l => l.Level == level && l.Message == message);

    [Fact]
    public void AnEmptyObjectGivesAnEmptySetWithDefaults()
    {
        var set = Unpack("{}");

        Assert.Empty(set.trainingSet);
        Assert.Equal(4, set.repetitions);
        Assert.False(set.isTextSet);
        Assert.Null(set.scene);
        Assert.Null(set.sequenceTypeText);
        Assert.Null(set.matchType);
    }

    /// <summary>
    /// A trainingSet that is null, an object, a string or a number counts as empty. An array
    /// holding a wrong element is an error instead, as the test of wrong types shows with [5].
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("\"items\"")]
    [InlineData("3")]
    public void ATrainingSetMemberThatIsNotAnArrayGivesNoItems(string value) =>
        Assert.Empty(Unpack($$"""{"trainingSet": {{value}}, "repetitions": 2}""").trainingSet);

    [Fact]
    public void AServedSetIsReadInOrderWithItsMediaLoadedAndItemsPrepared()
    {
        var set = Unpack("""
            {
              "sequenceTypeText": "SequenceMatch", "matchType": "LastItem", "scene": "Crane",
              "isTextSet": true, "repetitions": 6, "version": 9,
              "trainingSet": [
                { "displaySet": [ { "text": "x", "imagePath": "https://cdn.example.org/media/x1.png", "audioPath": "https://cdn.example.org/s.wav" } ],
                  "matchSet": [ { "text": "a", "omitFromSet": true }, { "text": "b", "imagePath": "https://cdn.example.org/a/b/y.png?sig=abc&v=2#top" } ] },
                { "negativeSet": [ { "text": "c", "audioPath": "" } ] }
              ]
            }
            """);

        Assert.Equal(("SequenceMatch", "LastItem", "Crane", true, 6), (set.sequenceTypeText, set.matchType, set.scene, set.isTextSet, set.repetitions));
        Assert.Equal(2, set.trainingSet.Count);

        var first = set.trainingSet[0];
        var prompt = Assert.Single(first.displaySet);
        // The identity joins the text "x" and the file name "x1.png".
        Assert.Equal("xx1.png", prompt.GetID());
        Assert.Equal((1, 1), (prompt.image!.Texture.Width, prompt.image.Texture.Height));
        Assert.Equal("s.wav", prompt.audio!.Name);
        // Only the last path segment of the address is kept, without query and fragment:
        // "a/b/y.png?sig=abc&v=2#top" becomes "y.png", which gives "by.png" with the text b.
        Assert.Equal(new[] { "a", "by.png" }, first.matchSet.Select(u => u.GetID()));
        Assert.True(first.matchSet[0].omitFromSet);
        Assert.Null(first.matchSet[0].image);
        // The wrapper is there without a call to InitItem, so unpacking prepares the items too.
        Assert.Equal("by.png", first.GetMatchSet()!.GetItem(1).GetID());

        var second = set.trainingSet[1];
        Assert.Empty(second.displaySet);
        // An empty audioPath does not stop the unit from being read, and the lists this item
        // leaves out are empty, not null.
        Assert.Equal("c", Assert.Single(second.GetNegativeSet()!.GetList()).GetID());
    }

    /// <summary>
    /// A missing file is logged at Debug level, a file that exists but cannot be decoded at Warning
    /// level. y.png is given as a sound here to provide an audio file that cannot be decoded.
    /// </summary>
    [Fact]
    public void MissingAndUnreadableMediaLeaveTheUnitWithoutThemAndAreLogged()
    {
        var set = Unpack("""
            { "trainingSet": [ { "displaySet": [
                { "text": "m", "imagePath": "https://cdn.example.org/gone.png", "audioPath": "https://cdn.example.org/gone.ogg" },
                { "text": "n", "imagePath": "https://cdn.example.org/notes.png", "audioPath": "https://cdn.example.org/y.png" },
                { "text": "o" }
            ] } ] }
            """);

        var units = set.trainingSet[0].displaySet;
        Assert.All(units, u => Assert.Null(u.image));
        Assert.All(units, u => Assert.Null(u.audio));
        // The units survive without their media, and their identities shrink to the text alone.
        Assert.Equal(new[] { "m", "n", "o" }, units.Select(u => u.GetID()));
        Assert.True(Logged(LogLevel.Debug, "cant load image:" + MediaPath("gone.png")));
        Assert.True(Logged(LogLevel.Debug, "Unable to locate song:" + MediaPath("gone.ogg")));
        Assert.Contains(_engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.StartsWith("cant load image:" + MediaPath("notes.png"), StringComparison.Ordinal));
        Assert.Contains(_engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains(MediaPath("y.png")));
        // A unit without addresses is looked up like a missing file.
        Assert.True(Logged(LogLevel.Debug, "cant load image:" + _media + "/"));
    }

    /// <summary>
    /// The second value is the path of the offending member from the root "$", with zero-based
    /// indexes, so the fault can be found in a large set. A document whose root is an array fails
    /// at "$" itself.
    /// </summary>
    [Theory]
    [InlineData("""{"isTextSet": "yes"}""", "$.isTextSet")]
    [InlineData("""{"repetitions": "four"}""", "$.repetitions")]
    [InlineData("""{"repetitions": 2.5}""", "$.repetitions")]
    [InlineData("""{"scene": ["a"]}""", "$.scene")]
    [InlineData("""{"trainingSet": [5]}""", "$.trainingSet[0]")]
    [InlineData("""{"trainingSet": [{}, {"matchSet": [{"text": "a"}, {"text": {"he": "b"}}]}]}""", "$.trainingSet[1].matchSet[1].text")]
    [InlineData("""{"trainingSet": [{"displaySet": [{"omitFromSet": 1}]}]}""", "$.trainingSet[0].displaySet[0].omitFromSet")]
    [InlineData("""[]""", "$")]
    public void AMemberOfTheWrongTypeFailsNamingItAndLeavesTheRecordAsItWas(string json, string member)
    {
        // The set is filled first, so that a failure which had already changed something would
        // show. A document that fails deep inside its second item must still leave the scene, the
        // repetitions and the one old item in place.
        var set = Unpack("""{"scene": "Before", "repetitions": 3, "trainingSet": [{}]}""");

        var error = Assert.Throws<DtoFormatException>(() => set.Unpack(JsonNode.Parse(json)));

        Assert.Equal(member, error.Member);
        Assert.Contains(member, error.Message);
        Assert.Equal(("Before", 3, 1), (set.scene, set.repetitions, set.trainingSet.Count));
    }

    /// <summary>
    /// A number becomes its JSON text and null stays null, so a numeric text is no format error.
    /// Hebrew points are kept.
    /// </summary>
    [Theory]
    [InlineData("""{"text": 5}""", "5")]
    [InlineData("""{"text": null}""", null)]
    [InlineData("""{"text": "שָׁלוֹם"}""", "שָׁלוֹם")]
    public void AUnitTextIsTheJsonValueAsText(string json, string? text)
    {
        var unit = new TrainingSetUnit();
        unit.Unpack(JsonNode.Parse(json));
        Assert.Equal(text, unit.text);
    }

    /// <summary>
    /// Query and fragment are dropped and percent codes are decoded before the name is taken. An
    /// encoded slash therefore separates segments too: "..%2F..%2Fsecret" gives "secret". A segment
    /// that decodes to "..", or an address ending in a slash, gives null, so no row yields a path
    /// that leads out of the folder.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("https://cdn.example.org/a/b/y.png?x=1#f", "y.png")]
    [InlineData("https://cdn.example.org/a/my%20pic.png", "my pic.png")]
    [InlineData("file:///var/media/s.wav", "s.wav")]
    [InlineData("https://cdn.example.org/media/", null)]
    [InlineData("https://cdn.example.org/a/..%2F..%2Fsecret", "secret")]
    [InlineData("https://cdn.example.org/a/%2E%2E", null)]
    [InlineData("media/z.ogg?v=1", "z.ogg")]
    public void FileNameFromUrlIsTheLastPathSegmentAndNeverLeavesTheMediaFolder(string? url, string? fileName) =>
        Assert.Equal(fileName, MediaHelper.FileNameFromURL(url));

    /// <summary>
    /// The path names the object when a member is doubled or its name holds the lone surrogate, and
    /// the member itself when its value does.
    /// </summary>
    [Theory]
    [InlineData("""{"scene": "a", "scene": "b"}""", "$")]
    [InlineData("""{"trainingSet": [{"matchSet": [], "matchSet": []}]}""", "$.trainingSet[0]")]
    [InlineData("""{"trainingSet": [{"displaySet": [{"text": "a", "text": "b"}]}]}""", "$.trainingSet[0].displaySet[0]")]
    [InlineData("""{"scene": "\ud800"}""", "$.scene")]
    [InlineData("""{"trainingSet": [{"displaySet": [{"text": "x\udc00"}]}]}""", "$.trainingSet[0].displaySet[0].text")]
    [InlineData("""{"trainingSet": [{"displaySet": [{"imagePath": "\ud83d"}]}]}""", "$.trainingSet[0].displaySet[0].imagePath")]
    [InlineData("""{"\ud800": 1}""", "$")]
    [InlineData("""{"repetitions": "\ud800"}""", "$.repetitions")]
    public void AMemberGivenTwiceOrALoneSurrogateFailsAsAFormatErrorNamingWhere(string json, string member)
    {
        var set = Unpack("""{"scene": "Before", "trainingSet": [{}]}""");

        // Read lazily, as any caller's parse leaves it, the document fails the one documented way...
        var error = Assert.Throws<DtoFormatException>(() => set.Unpack(JsonNode.Parse(json)));
        // System.Text.Json reports these cases with exceptions of its own, so Unpack has to turn
        // them into a DtoFormatException and still leave the set unchanged.
        Assert.Equal(member, error.Member);
        Assert.Equal(("Before", 1), (set.scene, set.trainingSet.Count));
        // ...and the client's own parse refuses it before any record sees it.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => DTOUtils.Parse(json));
    }

    [Fact]
    public void UnitsNamingTheSameFilesShareOneDecodedPictureAndSound()
    {
        var unit = """{ "text": "t", "imagePath": "https://cdn.example.org/a/y.png", "audioPath": "https://cdn.example.org/s.wav?v=1" }""";
        var set = Unpack($$"""{ "trainingSet": [ { "displaySet": [{{unit}}], "matchSet": [{{unit}}, {{unit}}] }, { "negativeSet": [{{unit}}] } ] }""");

        var units = set.trainingSet.SelectMany(i => i.AllUnits()).ToList();
        // One display unit, two match units and one negative unit in a second item make four, so
        // sharing is shown across lists and across items.
        Assert.Equal(4, units.Count);
        Assert.All(units, u => Assert.Same(units[0].image, u.image));
        Assert.All(units, u => Assert.Same(units[0].audio, u.audio));
        // If nothing had loaded, all the references would be null and the checks for sameness
        // would pass, so the media must also be present.
        Assert.NotNull(units[0].image);
        Assert.NotNull(units[0].audio);

        // A second set decodes the file afresh: sharing is per set, so a set that is dropped frees its media.
        var again = Unpack($$"""{ "trainingSet": [ { "displaySet": [{{unit}}] } ] }""");
        Assert.NotSame(units[0].image, again.trainingSet[0].displaySet[0].image);
    }

    [Fact]
    public void SetMediaDecodesEachFileOnceAndRemembersAFileThatFailed()
    {
        var media = new SetMedia();

        var first = media.Sprite("y.png");
        Assert.Same(first, media.Sprite("y.png"));
        Assert.Null(media.Sprite("notes.png"));
        Assert.Null(media.Sprite("notes.png"));
        Assert.NotNull(media.Sound("s.wav"));

        // The failed notes.png counts as a picture, giving two pictures and one sound. Because the
        // failure is remembered, the second request does not decode again and the log holds a
        // single warning.
        Assert.Equal((2, 1), (media.PictureCount, media.SoundCount));
        Assert.Single(_engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.StartsWith("cant load image:" + MediaPath("notes.png"), StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case names the undecodable notes.png before the part that breaks a limit, so a reader
    /// that decoded as it went would leave a warning in the log. The third case breaks the limit by
    /// a single byte: the test makes huge.png as long as the maximum, less the length of notes.png,
    /// plus one.
    /// </summary>
    public static TheoryData<string, string, string> SetsPastTheLimits()
    {
        const string bad = """{ "text": "n", "imagePath": "https://cdn.example.org/notes.png" }""";
        // These MaxItems + 1 empty items follow one real item, so the set has MaxItems + 2.
        var manyItems = string.Join(",", Enumerable.Repeat("{}", TSet.MaxItems + 1));
        // These units fill matchSet exactly to the limit, and the one unit in negativeSet goes
        // past it: the limit counts the lists of an item together.
        var manyUnits = string.Join(",", Enumerable.Repeat("""{ "text": "u" }""", TrainingItem.MaxUnits));
        return new()
        {
            { $$"""{ "trainingSet": [ { "displaySet": [{{bad}}] }, {{manyItems}} ] }""", "$.trainingSet", $"{TSet.MaxItems + 2} items; at most {TSet.MaxItems}" },
            { $$"""{ "trainingSet": [ { "displaySet": [{{bad}}] }, { "matchSet": [{{manyUnits}}], "negativeSet": [{ "text": "v" }] } ] }""", "$.trainingSet[1]", $"{TrainingItem.MaxUnits + 1} units; at most {TrainingItem.MaxUnits}" },
            { $$"""{ "trainingSet": [ { "displaySet": [{{bad}}, { "imagePath": "https://cdn.example.org/huge.png" }] } ] }""", "$.trainingSet", $"{TSet.MaxMediaBytes + 1} bytes; at most {TSet.MaxMediaBytes}" },
        };
    }

    [Theory]
    [MemberData(nameof(SetsPastTheLimits))]
    public void ASetPastItsLimitsIsRefusedWithAClearErrorBeforeAnyMediaIsDecoded(string json, string member, string problem)
    {
        // A sparse file: its length is what counts, and it takes no room on the disk.
        using (var huge = File.Create(MediaPath("huge.png"))) huge.SetLength(TSet.MaxMediaBytes - new FileInfo(MediaPath("notes.png")).Length + 1);
        var set = Unpack("""{"scene": "Before"}""");

        var error = Assert.Throws<DtoFormatException>(() => set.Unpack(JsonNode.Parse(json)));

        // For too many units the path names the item; for too many items or too many bytes it
        // names the whole trainingSet.
        Assert.Equal(member, error.Member);
        Assert.Contains(problem, error.Problem);
        Assert.Equal("Before", set.scene);
        // notes.png is no picture: decoding it would have logged a warning.
        Assert.DoesNotContain(_engine.Log.Recent, l => l.Message.Contains("notes.png"));
    }

    /// <summary>
    /// The maximum values themselves are allowed: MaxItems items with MaxUnits units each pass. The
    /// first and last unit share one sprite, so even a full set holds a single decoded copy of
    /// y.png.
    /// </summary>
    [Fact]
    public void ASetAtItsLimitsIsAccepted()
    {
        var units = string.Join(",", Enumerable.Repeat("""{ "text": "u", "imagePath": "https://cdn.example.org/y.png" }""", TrainingItem.MaxUnits));
        var items = string.Join(",", Enumerable.Repeat($$"""{ "matchSet": [{{units}}] }""", TSet.MaxItems));

        var set = Unpack($$"""{ "trainingSet": [{{items}}] }""");

        Assert.Equal(TSet.MaxItems, set.trainingSet.Count);
        Assert.Same(set.trainingSet[0].matchSet[0].image, set.trainingSet[^1].matchSet[^1].image);
    }
}
