/*
 * Checks that remembering a validated token does not keep it valid beyond its expiry. A manual
 * clock is moved past the ten-minute lifetime in two steps, and IsRemembered is asked before
 * IsValidAsync each time, so the second call cannot influence the first.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Borvi.Server.Content;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

public class RememberedTokenTests
{
    [Fact]
    public async Task ARememberedTokenIsRefusedOnceItHasExpiredAndAlteredCopiesAreNeverAccepted()
    {
        var clock = new ManualClock();
        var tokens = new AccessTokens(RandomNumberGenerator.GetBytes(32), "borvi-content-server", "borvi-game", clock);
        var token = tokens.CreateClientToken(TimeSpan.FromMinutes(10));
        Assert.True(await tokens.IsValidAsync(token));

        // Changes the last character but one, because the final base64url character can hold
        // unused bits and altering it might leave the signature bytes the same.
        var altered = token[..^2] + (token[^2] == 'A' ? "B" : "A") + token[^1];
        Assert.False(await tokens.IsValidAsync(altered));

        // Within the allowed clock difference after expiry the token still holds, as it would without the memory.
        clock.Advance(TimeSpan.FromMinutes(10.5));
        Assert.True(tokens.IsRemembered(token));
        Assert.True(await tokens.IsValidAsync(token));

        // Now 11.5 minutes after creation, 90 seconds past expiry. Together with the step before,
        // this puts the allowed clock difference between 30 and 90 seconds.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.False(tokens.IsRemembered(token));
        Assert.False(await tokens.IsValidAsync(token));
    }
}
