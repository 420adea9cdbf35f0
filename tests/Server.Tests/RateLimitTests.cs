/*
 * Checks that requests are counted per client address and that those over the limit get 429. Each
 * test case starts its own server with a very small limit, because permits spent in one case would
 * otherwise be missing in the next.
 */
using System.Net;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

public class RateLimitTests
{
    sealed class LimitedFixture : ServerFixture
    {
        /// <summary>
        /// Replaces the base settings altogether; InitializeAsync reads this property when it
        /// starts the server.
        /// </summary>
        protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
        {
            ["ContentServer:RateLimit:PermitLimit"] = "5",
            ["ContentServer:RateLimit:WindowSeconds"] = "60",
        };
    }

    [Fact]
    public async Task RequestsBeyondTheLimitOfOneAddressAreTurnedAway()
    {
        // Built by hand rather than as a class fixture, so this test must itself call
        // InitializeAsync before using Server, and DisposeAsync in the finally block.
        var fixture = new LimitedFixture();
        await fixture.InitializeAsync();
        try
        {
            var statuses = new List<HttpStatusCode>();
            // Two more than the five permits, so the sixth and seventh must be refused. All seven
            // have to fall within one 60-second window.
            for (var i = 0; i < 7; i++)
            {
                using var response = await fixture.Server.Client.GetAsync("/health");
                statuses.Add(response.StatusCode);
            }
            Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat([HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests]), statuses);
        }
        finally
        {
            await fixture.DisposeAsync();
        }
    }

    // Behind a proxy every request comes from the proxy's address: only a trusted proxy's X-Forwarded-For names the client.
    [Theory]
    [InlineData(true, new[] { 200, 200, 429, 200 })]
    [InlineData(false, new[] { 200, 200, 429, 429 })]
    public async Task ATrustedProxysForwardedAddressIsTheOneCounted(bool trusted, int[] expected)
    {
        using var folders = new TempFolders();
        var settings = new Dictionary<string, string?>
        {
            ["ContentServer:RateLimit:PermitLimit"] = "2",
            ["ContentServer:RateLimit:WindowSeconds"] = "60",
        };
        if (trusted)
            settings["ContentServer:TrustedProxies:0"] = "127.0.0.1";
        await using var server = await TestServer.StartAsync(folders, settings);
        var statuses = new List<int>();
        foreach (var client in new[] { "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.2" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Client.SendAsync(request);
            statuses.Add((int)response.StatusCode);
        }
        Assert.Equal(expected, statuses);
    }
}
