/*
 * Checks how long AccessTokens and ContentLibrary rely on what they remember, using a ManualClock
 * so that expiry and recheck times pass without waiting. The token test moves the clock past a
 * token's life in two steps. The content test changes and then deletes a file on disk, moving the
 * clock after each change so that the library looks again.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Borvi.Server.Content;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

/// <summary>A clock that moves only when told to.</summary>
sealed class ManualClock : TimeProvider
{
    DateTimeOffset _now = new(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>
    /// Timestamps come from the same moment as GetUtcNow, in ticks, so both ways of measuring time
    /// agree: Advance by 2 seconds adds 20,000,000 to the timestamp, which TimestampFrequency turns
    /// back into 2 seconds.
    /// </summary>
    public override long GetTimestamp() => _now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by) => _now += by;
}

public class RememberedTokenTests
{
    [Fact]
    public async Task ARememberedTokenIsRefusedOnceItHasExpiredAndAlteredCopiesAreNeverAccepted()
    {
        var clock = new ManualClock();
        var tokens = new AccessTokens(RandomNumberGenerator.GetBytes(32), "borvi-content-server", "borvi-game", clock);
        var token = tokens.CreateClientToken(TimeSpan.FromMinutes(10));
        Assert.True(await tokens.IsValidAsync(token));

        // The last character but one becomes B if it was A and A otherwise, so the copy is sure to
        // differ from the token.
        var altered = token[..^2] + (token[^2] == 'A' ? "B" : "A") + token[^1];
        Assert.False(await tokens.IsValidAsync(altered));

        // Within the allowed clock difference after expiry the token still holds, as it would without the memory.
        clock.Advance(TimeSpan.FromMinutes(10.5));
        Assert.True(tokens.IsRemembered(token));
        Assert.True(await tokens.IsValidAsync(token));

        // Now 11.5 minutes after creation, 1.5 past the expiry, which is more than the allowed
        // clock difference.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.False(tokens.IsRemembered(token));
        Assert.False(await tokens.IsValidAsync(token));
    }
}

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
        string Text(string baseAddress)
        {
            var answer = library.GetTrainingSet("letters_1", "he", baseAddress);
            Assert.True(answer.Status == LookupStatus.Found, answer.Problem);
            var set = JsonNode.Parse(answer.Json)!;
            Assert.StartsWith(baseAddress + "/media/", (string?)set["trainingSet"]![0]!["displaySet"]![0]!["imagePath"]);
            return (string)set["trainingSet"]![0]!["displaySet"]![0]!["text"]!;
        }
        // Asking for both addresses before the change gives the library a chance to remember an
        // answer for each, which the later checks must find replaced.
        Assert.All(bases, b => Assert.Equal("א", Text(b)));

        var file = Path.Combine(_folders.Content, "sets", "letters_1", "he.json");
        var stored = JsonNode.Parse(File.ReadAllText(file))!;
        stored["trainingSet"]![0]!["displaySet"]![0]!["text"] = "ש";
        // Written with a byte order mark, as editors on Windows save it.
        File.WriteAllText(file, stored.ToJsonString(), Encoding.UTF8);
        // Moves the write time on by a minute, so it differs from the earlier one even where the
        // file was rewritten within the file system's time resolution.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddMinutes(1));
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.All(bases, b => Assert.Equal("ש", Text(b)));

        File.Delete(file);
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.All(bases, b => Assert.Equal(LookupStatus.NotFound, library.GetTrainingSet("letters_1", "he", b).Status));
    }
}
