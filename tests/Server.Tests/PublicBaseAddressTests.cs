/*
 * Starts a server with a configured public base address and checks that the media links in its
 * answers begin with that address, whichever host the request names.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Borvi.Server.Tests;

public class PublicBaseAddressTests : IDisposable
{
    readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public async Task AConfiguredPublicBaseAddressIsUsedWhateverHostTheRequestNames()
    {
        // Disposed at the end of the test method, before xUnit calls Dispose and the folders go.
        await using var server = await TestServer.StartAsync(_folders, new Dictionary<string, string?>
        {
            ["ContentServer:PublicBaseAddress"] = "https://content.example.org/borvi/",
        });
        // Without the setting, HostileInputTests expects 400 for "evil.example"; here both hosts
        // must get 200 and the same links. The configured path "/borvi/" is kept, with a single
        // slash before "media".
        foreach (var host in new[] { "evil.example", "127.0.0.1" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/content/get/letters_1?language=en");
            request.Headers.Host = host;
            using var response = await server.Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var set = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
            var unit = set["trainingSet"]![0]!["matchSet"]![0]!;
            Assert.StartsWith("https://content.example.org/borvi/media/", (string)unit["imagePath"]!);
        }
    }
}
