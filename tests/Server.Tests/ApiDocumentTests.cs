/*
 * Fetches the OpenAPI document from the running test server and checks it in three ways: rules
 * that hold across its operations, a few exact types and lists, and an external linter.
 * DocumentAsync downloads and parses it anew for the calling test, and Operations flattens its
 * paths for the first one. The server and its folders come from the fixture, which the tests of
 * the class share.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;

namespace Borvi.Server.Tests;

/// <summary>The OpenAPI document describes the API as it answers.</summary>
public class ApiDocumentTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>Set by .ci/run to the Redocly command line installed from npm; without it the lint is left to CI.</summary>
    const string LinterVariable = "BORVI_OPENAPI_LINTER";

    readonly TestServer _server = fixture.Server;

    async Task<JsonNode> DocumentAsync()
    {
        using var response = await _server.Client.GetAsync("/openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Turns the nested paths object into a flat list, with entries such as ("/media/{fileName}",
    /// "get", operation). Every key under a path is taken for a method, so an entry there that is
    /// not an object, such as a shared parameters array, would make AsObject throw.
    /// </summary>
    static IEnumerable<(string Path, string Method, JsonObject Operation)> Operations(JsonNode document) =>
        document["paths"]!.AsObject().SelectMany(path => path.Value!.AsObject()
            .Select(operation => (path.Key, operation.Key, operation.Value!.AsObject())));

    [Fact]
    public async Task EveryOperationHasAnIdItsSecurityAndTheErrorAnswersItCanGive()
    {
        var document = await DocumentAsync();
        var scheme = document["components"]!["securitySchemes"]!["accessToken"]!;
        Assert.Equal("apiKey", (string?)scheme["type"]);
        Assert.Equal("header", (string?)scheme["in"]);
        Assert.Equal("x-access-token", (string?)scheme["name"]);

        var ids = new HashSet<string>();
        foreach (var (path, method, operation) in Operations(document))
        {
            var where = $"{method} {path}";
            // Add returns false for an id already in the set, so a repeated id fails here and the
            // message names its method and path.
            Assert.True(ids.Add((string)operation["operationId"]!), where);
            var responses = operation["responses"]!.AsObject();
            var security = operation["security"]!.AsArray();
            if (path == "/health")
            {
                Assert.Empty(security);
                Assert.False(responses.ContainsKey("401"), where);
            }
            else
            {
                // The value under accessToken is a list of scopes and may be empty, so only its
                // presence is checked.
                Assert.NotNull(Assert.Single(security)!["accessToken"]);
                Assert.True(responses.ContainsKey("401"), where);
            }
            Assert.True(responses.ContainsKey("429") && responses.ContainsKey("500"), where);
            // Superset takes the required codes first, so an operation with a body may list
            // further ones.
            if (method is "post" or "put")
                Assert.Superset(new HashSet<string> { "400", "408", "413", "415" }, responses.Select(r => r.Key).ToHashSet());

            // Errors must share the ErrorResponse schema, a 204 is skipped because it has no body,
            // and other answers need a schema for each media type.
            foreach (var (status, answer) in responses)
            {
                var content = answer!["content"]?.AsObject();
                if (status.StartsWith('4') || status.StartsWith('5'))
                    Assert.Equal("#/components/schemas/ErrorResponse", (string?)content!["application/json"]!["schema"]!["$ref"]);
                else if (status != "204")
                    Assert.All(content!, type => Assert.NotNull(type.Value!["schema"]));
            }
        }
        // Adding or removing an operation means changing this count.
        Assert.Equal(11, ids.Count);
    }

    [Fact]
    public async Task LanguagesAreListedNumbersAreNumbersAndMediaAreBinary()
    {
        var document = await DocumentAsync();
        var language = document["paths"]!["/v1/content/get/{key}"]!["get"]!["parameters"]!.AsArray().Single(p => (string?)p!["name"] == "language")!;
        Assert.True((bool)language["required"]!);
        // Order counts in this comparison: the same languages listed differently would fail.
        Assert.Equal(["he", "en", "ru"], language["schema"]!["enum"]!.AsArray().Select(v => (string)v!));

        var settings = document["components"]!["schemas"]!["RemoteSettings"]!["properties"]!;
        Assert.Equal("integer", (string?)settings["npc_damage"]!["type"]);

        var media = document["paths"]!["/media/{fileName}"]!["get"]!["responses"]!["200"]!["content"]!.AsObject();
        Assert.Equal(["image/png", "image/jpeg", "audio/wav", "audio/ogg"], media.Select(m => m.Key));
        Assert.Equal("binary", (string?)document["components"]!["schemas"]!["Stream"]!["format"]);
    }

    [Fact]
    public async Task TheIndependentLinterFindsNoErrors()
    {
        var linter = Environment.GetEnvironmentVariable(LinterVariable);
        // With the variable unset the test passes without having linted anything.
        if (string.IsNullOrEmpty(linter))
            return;
        var file = Path.Combine(fixture.Folders.Root, "openapi.json");
        await File.WriteAllTextAsync(file, (await DocumentAsync()).ToJsonString());
        var start = new ProcessStartInfo(linter)
        {
            ArgumentList = { "lint", file, "--config", Path.Combine(AppContext.BaseDirectory, "redocly.yaml"), "--format", "stylish" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["REDOCLY_TELEMETRY"] = "off";
        start.Environment["REDOCLY_SUPPRESS_UPDATE_NOTICE"] = "true";
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs: if one filled its pipe unread, the linter
        // would block and the wait below would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, await output + await errors);
    }
}
