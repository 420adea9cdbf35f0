using System.Text.Json.Nodes;
using Borvi.Engine.Remote;

namespace REST;

/// <summary>The remote settings as the content server serves them at <see cref="Path"/>, fetched past the response cache.</summary>
public sealed class RemoteSettingsSource : IRemoteSettingsSource
{
    public const string Path = "/settings/remote";

    public void Fetch(Action<JsonObject> received, Action<string> failed)
    {
        var request = RequestsProvider.CreateGetRequest(Path, disableCaching: true);
        var answered = false;
        // An answer without a body reaches neither handler of the client; it is a failure here.
        request.Finished += () =>
        {
            if (!answered) failed("the server answered without settings");
        };
        Rest.Send<RemoteSettingsRecord>(request, record =>
        {
            answered = true;
            received(record.Settings);
        }, error =>
        {
            answered = true;
            failed(error);
        });
    }

    /// <summary>The served object, whatever its members.</summary>
    public sealed class RemoteSettingsRecord : IDataTransferObject
    {
        public JsonObject Settings { get; private set; } = new();

        public void Unpack(JsonNode? json) => Settings = (JsonObject)DTOUtils.RequireObject(json).DeepClone();
    }
}
