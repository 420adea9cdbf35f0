/*
 * Checks that the content library stops serving an earlier answer once the file of a training set
 * is changed or deleted. The same set is read for two base addresses each time, so an old answer
 * kept for just one of them is noticed. The library runs on a manual clock, which is moved on
 * after each change to the file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Borvi.Server.Content;

namespace Borvi.Server.Tests;

public sealed class RenderedContentTests : IDisposable
{
    readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void AChangedOrRemovedTrainingSetIsServedFreshForEveryAddressAfterTheRecheckInterval()
    {
        var clock = new ManualClock();
        var library = new ContentLibrary(_folders.Content, clock);
        string[] bases = ["https://127.0.0.1:7443", "http://borvi.example:8080"];
        // Also asserts that the image link starts with the requested address, so an answer made
        // for the other address fails even when its text is right.
        string Text(string baseAddress)
        {
            var answer = library.GetTrainingSet("letters_1", "he", baseAddress);
            Assert.True(answer.Status == LookupStatus.Found, answer.Problem);
            var set = JsonNode.Parse(answer.Json)!;
            Assert.StartsWith(baseAddress + "/media/", (string?)set["trainingSet"]![0]!["displaySet"]![0]!["imagePath"]);
            return (string)set["trainingSet"]![0]!["displaySet"]![0]!["text"]!;
        }
        // Reads for both addresses before the change, so that each has an earlier answer that
        // could go stale.
        Assert.All(bases, b => Assert.Equal("א", Text(b)));

        var file = Path.Combine(_folders.Content, "sets", "letters_1", "he.json");
        var stored = JsonNode.Parse(File.ReadAllText(file))!;
        stored["trainingSet"]![0]!["displaySet"]![0]!["text"] = "ש";
        // Written with a byte order mark, as editors on Windows save it.
        File.WriteAllText(file, stored.ToJsonString(), Encoding.UTF8);
        // Moves the modification time on by a minute, so the change is visible even if the file
        // system's timestamps are too coarse to tell this write from the copy made just before.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddMinutes(1));
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.All(bases, b => Assert.Equal("ש", Text(b)));

        File.Delete(file);
        // Without this step the recheck interval would not have passed and the deletion might
        // rightly go unnoticed.
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.All(bases, b => Assert.Equal(LookupStatus.NotFound, library.GetTrainingSet("letters_1", "he", b).Status));
    }
}
