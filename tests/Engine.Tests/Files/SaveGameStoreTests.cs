/*
 * Tests the save store, which keeps each value in a JSON file of its own, named after the
 * identifier. The tests cover round trips, file naming, damaged files, failed writes and the exact
 * text on disk. Some write a file directly through PathOf to place content that Save would not
 * produce. Unreadable files are moved aside under a time-stamped name, so the stores get a fixed
 * clock, and warnings are observed through the shared log.
 */
using System.Text;
using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;
using Borvi.Engine.Files;
using Microsoft.Extensions.Logging;

namespace Borvi.Engine.Tests.Files;

public sealed class SaveGameStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-saves-").FullName;
    private readonly EngineLog _log = new(diagnostics: false);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A new store over the same folder can know earlier values only from disk. The fixed UTC time
    /// makes the names of files set aside predictable.
    /// </summary>
    private SaveGameStore NewStore() => new(_folder, _log, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    public sealed record Sample(string Name, int Count, Dictionary<string, bool> Flags);

    public enum Shade { Light, Dark }

    [Fact]
    public void EveryKindOfValueSurvivesANewStoreOverTheSameFolder()
    {
        var first = NewStore();
        Assert.True(first.Save("flag", true));
        Assert.True(first.Save("count", -42));
        Assert.True(first.Save("name", "שלום עולם"));
        Assert.True(first.Save("shade", Shade.Dark));
        // The two keys differ only in case, so the round trip fails if dictionary keys are renamed
        // or compared without regard to case.
        Assert.True(first.Save("record", new Sample("a", 3, new() { ["x"] = true, ["X"] = false })));

        var again = NewStore();
        Assert.True(again.Load("flag", false));
        Assert.Equal(-42, again.Load("count", 0));
        Assert.Equal("שלום עולם", again.Load<string>("name"));
        Assert.Equal(Shade.Dark, again.Load("shade", Shade.Light));
        var record = again.Load<Sample>("record")!;
        Assert.Equal(("a", 3), (record.Name, record.Count));
        // A dictionary promises no order, so the pairs are sorted first; by ordinal value X (88)
        // comes before x (120).
        Assert.Equal([("X", false), ("x", true)], record.Flags.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void MissingValuesGiveTheDefaultAndDeleteRemovesOnlyItsOwn()
    {
        var store = NewStore();
        Assert.False(store.Exists("a"));
        Assert.Equal(7, store.Load("a", 7));
        Assert.Null(store.Load<string>("a"));
        // Deleting an identifier that was never stored must pass without an exception.
        store.Delete("never-stored");

        store.Save("a", 1);
        store.Save("b", 2);
        Assert.True(store.Exists("a"));
        store.Delete("a");
        Assert.False(store.Exists("a"));
        Assert.Equal(2, store.Load("b", 0));
    }

    [Fact]
    public void IdentifiersDifferingOnlyInCaseAreDifferentValues()
    {
        var store = NewStore();
        store.Save("Level1", 1);
        store.Save("level1", 2);
        Assert.Equal(1, store.Load("Level1", 0));
        Assert.Equal(2, store.Load("level1", 0));
        // Compared in lower case because a file system that ignores case would otherwise put both
        // values in one file.
        Assert.NotEqual(SaveGameStore.FileNameOf("Level1").ToLowerInvariant(), SaveGameStore.FileNameOf("level1").ToLowerInvariant());
    }

    /// <summary>
    /// A capital becomes a caret and its small letter, and other unsuitable characters become
    /// percent-encoded UTF-8 bytes. In "../up" the leading dot and the slash are escaped, giving
    /// %2E.%2Fup.save, so the name cannot climb out of the folder.
    /// </summary>
    [Theory]
    [InlineData("firstTimeUser", "first^time^user.save")]
    [InlineData("game_data.store", "game_data.store.save")]
    [InlineData("../up", "%2E.%2Fup.save")]
    [InlineData("a/b\\c", "a%2Fb%5Cc.save")]
    [InlineData("אב", "%D7%90%D7%91.save")]
    public void FileNamesKeepTheIdentifierReadableAndInsideTheFolder(string identifier, string fileName) =>
        Assert.Equal(fileName, SaveGameStore.FileNameOf(identifier));

    [Fact]
    public void AVeryLongIdentifierGetsAShortNameOfItsOwn()
    {
        var a = SaveGameStore.FileNameOf(new string('a', 300));
        // Differs from the first identifier only in its 300th character, so merely cutting the
        // name short would make the two collide.
        var b = SaveGameStore.FileNameOf(new string('a', 299) + "b");
        Assert.True(a.Length <= 130);
        Assert.NotEqual(a, b);
        var store = NewStore();
        store.Save(new string('a', 300), 1);
        store.Save(new string('a', 299) + "b", 2);
        Assert.Equal(1, store.Load(new string('a', 300), 0));
    }

    /// <summary>
    /// Each text is stored as the file of identifier k and read as a Sample; the second string only
    /// describes the case. The list runs from text that cannot be parsed, through a wrong format,
    /// version or identifier, to a correct envelope whose value does not fit the record.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "", "empty" },
        { "{\"format\":\"BorviGame save\",\"version\":1,\"id\":\"k\",\"val", "cut short" },
        { "\u0001\u0002binary", "not JSON" },
        { "[1,2]", "not an object" },
        { "{\"format\":\"other\",\"version\":1,\"id\":\"k\",\"value\":{}}", "another format" },
        { "{\"format\":\"BorviGame save\",\"version\":99,\"id\":\"k\",\"value\":{}}", "a newer version" },
        { "{\"format\":\"BorviGame save\",\"version\":1,\"id\":\"other\",\"value\":{}}", "another identifier" },
        { "{\"format\":\"BorviGame save\",\"version\":1,\"id\":\"k\",\"value\":[1]}", "a record of another shape" },
        { "{\"format\":\"BorviGame save\",\"version\":1,\"id\":\"k\",\"value\":{\"Count\":\"many\"}}", "a member of another type" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnUnreadableValueIsKeptAsideWithAWarningNamingItAndThenCountsAsMissing(string content, string what)
    {
        var store = NewStore();
        File.WriteAllText(store.PathOf("k"), content);
        var lines = new List<LogLine>();
        _log.LineWritten += lines.Add;

        var error = Assert.Throws<SaveDataException>(() => store.Load<Sample>("k"));

        // The name is the ordinary file name followed by the fixed clock's time in UTC.
        var aside = Path.Combine(_folder, "k.save.damaged-20260304T050607Z");
        Assert.Equal(aside, error.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, warning.Message);
        // The file has been moved, so the next Load finds nothing and returns the default instead
        // of throwing again.
        Assert.False(store.Exists("k"), what);
        Assert.Null(store.Load<Sample>("k"));
    }

    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        // The clock stands still, so both files get the same time stamp and the second must find a
        // free name without overwriting the first.
        var store = NewStore();
        File.WriteAllText(store.PathOf("k"), "one");
        Assert.Throws<SaveDataException>(() => store.Load("k", 0));
        File.WriteAllText(store.PathOf("k"), "two");
        Assert.Throws<SaveDataException>(() => store.Load("k", 0));
        Assert.Equal(["one", "two"], Directory.GetFiles(_folder, "k.save.damaged-*").Order().Select(File.ReadAllText));
    }

    [Fact]
    public void AValueOfAnotherKindStaysInPlaceForItsOwnReader()
    {
        var store = NewStore();
        store.Save("points", 120);
        var error = Assert.Throws<SaveDataException>(() => store.Load<string>("points"));
        // A sound file read as the wrong simple type is not treated as damage: no path is reported
        // and the number remains readable. This differs from the record cases above, where a
        // member of the wrong type does send the file aside.
        Assert.Null(error.KeptAsidePath);
        Assert.Equal(120, store.Load("points", 0));
    }

    [Fact]
    public void AFailedSaveReportsItAndLeavesThePreviousValueWhole()
    {
        var store = NewStore();
        store.Save("k", "old");
        // The new file cannot be made where a folder of its name stands.
        Directory.CreateDirectory(store.PathOf("k") + ".new");
        var lines = new List<LogLine>();
        _log.LineWritten += lines.Add;

        // The new content goes to a neighbouring .new file first, so a failure there leaves the
        // stored value untouched. Save reports it by returning false and logging an error that
        // names the identifier, not by throwing.
        Assert.False(store.Save("k", "new"));

        Assert.Equal("old", store.Load<string>("k"));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("'k'"));
    }

    [Fact]
    public void TheFileIsTheDocumentedVersionedForm()
    {
        var store = NewStore();
        store.Save("uiLanguage", Shade.Dark);
        // Pins the exact text, including member order, the closing line break and an enumeration
        // written by name. Changing any of these changes the format of files on disk.
        Assert.Equal($"{{\"format\":\"BorviGame save\",\"version\":1,\"game\":\"{GameVersion.Current}\",\"id\":\"uiLanguage\",\"value\":\"Dark\"}}\n",
            File.ReadAllText(store.PathOf("uiLanguage"), Encoding.UTF8));
        // A value written as a number (an older form of an enumeration), by a release that did not name itself, still reads.
        File.WriteAllText(store.PathOf("uiLanguage"), "{\"format\":\"BorviGame save\",\"version\":1,\"id\":\"uiLanguage\",\"value\":1}");
        // The number 1 is Dark, while the default passed is Light, so falling back to the default
        // would not go unnoticed.
        Assert.Equal(Shade.Dark, store.Load("uiLanguage", Shade.Light));
    }
}
