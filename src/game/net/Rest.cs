using Borvi.Engine.Core;
using Borvi.Engine.Web;

namespace REST;

/// <summary>
/// The one way the game talks to its content server: <see cref="Send{T}"/> a request and get back either a
/// record or an error text. The client's state (identity, wrappers, response cache) is made on first use and
/// lives as long as the engine that runs it, which in the game is the whole process.
/// </summary>
public static class Rest
{
    private sealed class State
    {
        public State(GameEngine engine)
        {
            var settings = ClientSettings.For(engine);
            _identityProvider = new IdentityProvider(settings?.AccessToken ?? string.Empty);
            _cache = new Cache(engine.DataFolder.Path + Cache.FileName);
        }

        public readonly IdentityProvider _identityProvider;
        public readonly Dictionary<Type, IWorkerWrapper> wrappers = new();
        public readonly Cache _cache;
    }

    private static State Current => GameEngine.Current.Services.GetOrCreate(static engine => new State(engine));

    /// <summary>The response cache of the running engine's client.</summary>
    public static Cache ResponseCache => Current._cache;

    /// <summary>
    /// Sends <paramref name="request"/>; its outcome reaches this call's handlers only: at once for a fresh cache
    /// hit, otherwise in a later frame. A failing <paramref name="callback"/> is followed by
    /// <paramref name="errCallback"/> with the deserialization error.
    /// </summary>
    public static void Send<T>(ARequest request, Action<T>? callback, Action<string>? errCallback) where T : IDataTransferObject, new()
    {
        ArgumentNullException.ThrowIfNull(request);
        var state = Current;
        var wrapper = FindWrapper<T>(state) ?? Wrap<T>(state);

        void OnComplete(ARequest answered, T record)
        {
            if (ReferenceEquals(answered, request)) callback?.Invoke(record);
        }

        void OnError(ARequest failed, string text)
        {
            if (!ReferenceEquals(failed, request) || errCallback is null) return;
            try
            {
                errCallback(text);
            }
            catch (Exception ex)
            {
                GameEngine.CurrentOrNull?.Log.Exception(ex, $"Error handler of {request.GetType().FullName}");
            }
        }

        void Detach()
        {
            wrapper.Complete -= OnComplete;
            wrapper.Error -= OnError;
            request.Finished -= Detach;
        }

        wrapper.Complete += OnComplete;
        wrapper.Error += OnError;
        request.Finished += Detach;

        request.SetCache(state._cache);
        request.Authorize(state._identityProvider.Identity);
        wrapper.Send(request);

        // Nothing will ever answer; keep no handlers for it.
        if (request.NeverCompletes) Detach();
    }

    public static void Send<T>(ARequest request, Action<T>? callback) where T : IDataTransferObject, new() =>
        Send(request, callback, null);

    /// <summary>
    /// A GET that streams the file at <paramref name="fileUrl"/> into <paramref name="path"/>. The access token goes
    /// along only when the address is on the content server, never to another host.
    /// </summary>
    public static WebRequest CreateFileDownload(string fileUrl, string path)
    {
        var web = WebRequest.GetFile(fileUrl, path);
        if (ClientSettings.For(GameEngine.Current) is { } settings && IsOnContentServer(fileUrl, settings))
            web.SetRequestHeader(ARequest.AccessTokenHeader, settings.AccessToken);
        return web;
    }

    internal static bool IsOnContentServer(string address, ClientSettings settings)
    {
        if (!System.Uri.TryCreate(address, UriKind.Absolute, out var target) ||
            !System.Uri.TryCreate("https://" + settings.HostAddress + "/", UriKind.Absolute, out var server))
            return false;
        return target.Scheme == System.Uri.UriSchemeHttps
            && string.Equals(target.Host, server.Host, StringComparison.OrdinalIgnoreCase)
            && target.Port == server.Port
            && target.AbsolutePath.StartsWith(server.AbsolutePath, StringComparison.Ordinal);
    }

    private static WorkerWrapper<T>? FindWrapper<T>(State state) where T : IDataTransferObject, new() =>
        state.wrappers.TryGetValue(typeof(T), out var found) ? (WorkerWrapper<T>)found : null;

    private static WorkerWrapper<T> Wrap<T>(State state) where T : IDataTransferObject, new()
    {
        var wrapper = new WorkerWrapper<T>();
        state.wrappers[typeof(T)] = wrapper;
        return wrapper;
    }
}
