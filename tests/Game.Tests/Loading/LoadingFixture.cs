/*
 * Ties together a test engine, a scripted server and a message log for the loading tests. The
 * constructor points the engine's client at the server, installs the scenes that may be loaded,
 * and subscribes to the named messages the tests judge. Tests script answers with Serve, advance
 * time with StepUntil, and read the outcome through Payloads, Warnings and Errors.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Tests.Web;
using Borvi.TestSupport;
using BorviGame.Tests.State;
using REST;

namespace BorviGame.Tests.Loading;

/// <summary>A headless engine over its own data folder whose client talks to a scripted loopback server; records named messages.</summary>
internal sealed class LoadingFixture : IDisposable
{
    /// <summary>
    /// Lets the client cache what Serve scripts, so a path served twice with different content
    /// could still yield the first answer; use a new path for each case.
    /// </summary>
    private static readonly Dictionary<string, string> OneHour = new() { ["Cache-Control"] = "max-age=3600" };

    public LoadingFixture(ScriptedServer server, params string[] scenes)
    {
        Server = server;
        // State comes first because Engine is read from it. The client settings are applied in the
        // callback, with the server's own certificate hash.
        State = new StateFixture(engine => ClientSettings.Use(engine, ClientSettings.FromServerUrl(server.BaseUrl, "token", server.CertificateSha256)));
        Scenes = new CodeScenes(scenes);
        Engine.Scenes.Source = Scenes;
        // Messages records these names and no others, so an empty list says nothing about a
        // message missing here. Add the name before asserting on a new message.
        foreach (var name in new[]
        {
            ContentEvent.MessageName, TeleportDest.MessageName,
            MessageDispatcherEvents.UIManagerEvents.ShowLoadingUI, MessageDispatcherEvents.UIManagerEvents.HideLoadingUI,
            MessageDispatcherEvents.UIManagerEvents.UpdateLoadingUIProgress, MessageDispatcherEvents.ContentSyncEvents.StartLoadingDynamicContent,
        })
            Dispatcher.AddListener(name, m => Messages.Add(m));
    }

    public ScriptedServer Server { get; }
    public StateFixture State { get; }
    public CodeScenes Scenes { get; }
    public GameEngine Engine => State.Engine;
    public List<Message> Messages { get; } = new();
    public string MediaFolder => Engine.DataFolder.Path;

    /// <summary>A fresh path on the server, so tests sharing it never meet.</summary>
    public static string Unique(string name) => $"/{name}-{Guid.NewGuid():N}";

    public string Url(string path) => Server.BaseUrl + path;

    public void Serve(string path, string json) => Server.Script(path, 200, json, OneHour);

    public IEnumerable<string> Named(string type) => Messages.Where(m => m.Type == type).Select(m => m.Type);

    public IEnumerable<object?> Payloads(string type) => Messages.Where(m => m.Type == type).Select(m => m.Data);

    /// <summary>
    /// Evaluated anew at each enumeration, so a wait condition sees lines logged since the last
    /// step. Matches the warning level exactly; errors are not included.
    /// </summary>
    public IEnumerable<string> Warnings => State.Log.Where(l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => State.Log.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error).Select(l => l.Message);

    public void StepUntil(Func<bool> condition, string what) => Engine.StepUntil(condition, what);

    /// <summary>
    /// The server is left running, because it belongs to the class fixture that passed it in and
    /// serves further tests.
    /// </summary>
    public void Dispose() => State.Dispose();
}
