using System.Text.Json.Nodes;

namespace Borvi.Engine.Remote;

/// <summary>Where the remote settings come from (the content server's settings, fetched by the game's client).</summary>
public interface IRemoteSettingsSource
{
    /// <summary>Asks for the settings; exactly one of the two handlers runs, on the main thread, now or in a later frame.</summary>
    void Fetch(Action<JsonObject> received, Action<string> failed);
}
