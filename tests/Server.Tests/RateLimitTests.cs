using System.Net;
using System.Security.Cryptography;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

public class RateLimitTests
{
    sealed class LimitedFixture : ServerFixture
    {
        protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
        {
            ["ContentServer:RateLimit:PermitLimit"] = "5",
            ["ContentServer:RateLimit:WindowSeconds"] = "60",
        };
    }

    [Fact]
    public async Task RequestsBeyondTheLimitOfOneAddressAreTurnedAway()
    {
        var fixture = new LimitedFixture();
        await fixture.InitializeAsync();
        try
        {
            var statuses = new List<HttpStatusCode>();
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
}
