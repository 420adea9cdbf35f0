using Borvi.Engine.Core;
using Borvi.TestSupport;
using REST;

namespace BorviGame.Tests.Net;

/// <summary>A headless engine whose REST client talks to a loopback server, over its own data folder.</summary>
internal sealed class RestHarness : IDisposable
{
    public const string Token = "test-client-token";

    private readonly bool _ownsFolder;

    public RestHarness(string baseUrl, string? certificateSha256, string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("borvi-rest-").FullName;
        Engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = DataFolder });
        ClientSettings.Use(Engine, ClientSettings.FromServerUrl(baseUrl, Token, certificateSha256));
    }

    public GameEngine Engine { get; }
    public string DataFolder { get; }
    public string CacheFile => DataFolder + Cache.FileName;

    /// <summary>Steps frames until the condition holds, within a bounded number of frames and of real seconds.</summary>
    public void StepUntil(Func<bool> condition) => Engine.StepUntil(condition, "the request");

    /// <summary>Sends and steps until the request has been handled, whatever its outcome.</summary>
    public void SendAndWait<T>(ARequest request, Action<T>? callback, Action<string>? errCallback) where T : IDataTransferObject, new()
    {
        var finished = false;
        request.Finished += () => finished = true;
        Rest.Send(request, callback, errCallback);
        StepUntil(() => finished);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsFolder) Directory.Delete(DataFolder, recursive: true);
    }
}

/// <summary>A record that keeps the token it was given.</summary>
public sealed class RawDto : IDataTransferObject
{
    public string? Json { get; private set; }

    public void Unpack(System.Text.Json.Nodes.JsonNode? json) => Json = json?.ToJsonString();
}

/// <summary>A record that needs an object with a "name" text.</summary>
public sealed class NamedDto : IDataTransferObject
{
    public string Name { get; private set; } = "";

    public void Unpack(System.Text.Json.Nodes.JsonNode? json) =>
        Name = json?["name"]?.GetValue<string>() ?? throw new System.Text.Json.JsonException("\"name\" is required");
}
