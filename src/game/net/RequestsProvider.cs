using Borvi.Engine.Core;

namespace REST;

public enum RequestType
{
    DetectLanguage = 0,
    Analytics = 1,
    AgeSelection = 2,
}

/// <summary>
/// The one place that knows where the content server is: makes requests for paths on its address and hands
/// out copies of the ready-made requests by <see cref="RequestType"/>. Its settings are fixed at first use.
/// </summary>
public static class RequestsProvider
{
    public const bool UseHttps = true;
    public const string LanguagePath = "/users/language";
    public const string TrackingPath = "/tracking";

    private sealed class State
    {
        public State(GameEngine engine)
        {
            // No configured server leaves the address empty: every request then fails as a network error.
            HostAddress = ClientSettings.For(engine)?.HostAddress ?? string.Empty;
            HostUri = "https://" + HostAddress;
            requests = new Dictionary<RequestType, ARequest>
            {
                [RequestType.DetectLanguage] = new Get(HostUri + LanguagePath),
                [RequestType.Analytics] = new Post(HostUri + TrackingPath),
            };
        }

        public readonly string HostAddress;
        public readonly string HostUri;
        public readonly Dictionary<RequestType, ARequest> requests;
    }

    private static State Current => GameEngine.Current.Services.GetOrCreate(static engine => new State(engine));

    /// <summary>The content server's host (with port and path prefix when it has them).</summary>
    public static string HostAddress => Current.HostAddress;

    /// <summary>"https://" followed directly by <see cref="HostAddress"/>; every path is appended to it unchanged.</summary>
    public static string HostUri => Current.HostUri;

    /// <summary>A fresh copy of the ready-made request; an <see cref="EmptyRequest"/> for a type that has none.</summary>
    public static ARequest Get(RequestType requestType) =>
        Current.requests.TryGetValue(requestType, out var prototype) ? prototype.Clone() : new EmptyRequest();

    /// <summary>As <see cref="Get(RequestType)"/>, as the request kind <typeparamref name="T"/>; none when it is of another kind.</summary>
    public static T? Get<T>(RequestType requestType) where T : ARequest => Get(requestType) as T;

    /// <summary>The part of <paramref name="uri"/> after the content server's address; an address elsewhere as it is.</summary>
    public static string CacheKeyFor(string uri)
    {
        if (GameEngine.CurrentOrNull is null) return uri;
        var host = HostUri;
        return uri.Length > host.Length && uri.StartsWith(host, StringComparison.Ordinal) && uri[host.Length] == '/' ? uri[host.Length..] : uri;
    }

    /// <param name="request">The path with its query, values already encoded (see <see cref="ContentPaths"/>).</param>
    public static Get CreateGetRequest(string request, bool disableCaching = false) => new(HostUri + request, disableCaching);

    public static APost CreatePostRequest(string request) => new Post(HostUri + request);

    public static APut CreatePutRequest(string request) => new Put(HostUri + request);

    public static Delete CreateDeleteRequest(string request) => new(HostUri + request);
}
