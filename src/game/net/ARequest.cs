using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Web;

namespace REST;

/// <summary>
/// A request on the content server. Sent once: it collects the handlers of the send that runs it.
/// Outcomes are raised through <see cref="Response"/> (the parsed answer) or <see cref="Error"/> (an error text).
/// </summary>
public abstract class ARequest
{
    internal const string AcceptHeader = "Accept";
    internal const string AccessTokenHeader = "x-access-token";
    internal const string JsonContentType = "application/json";

    /// <summary>The longest answer body, in characters, that is parsed; a longer one is a deserialization error.</summary>
    public const int MaxAnswerLength = 8 * 1024 * 1024;

    public event Action<JsonNode?>? Response;
    public event Action<string>? Error;

    protected readonly string uri;

    protected ARequest(string uri) => this.uri = uri ?? throw new ArgumentNullException(nameof(uri));

    /// <summary>Copies the address only; identity, cache and subscribers stay behind.</summary>
    protected ARequest(ARequest other) : this(other.uri) { }

    public string Uri => uri;

    /// <summary>The HTTP status of the answer once one came; 0 before, and when the server was not reached.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Whether the last send failed without reaching the server (no network, refused address, no server set).</summary>
    public bool NetworkFailed { get; private set; }

    /// <summary>
    /// The address the response cache files this request under: the path and query on the content server, so
    /// answers stay usable when the server's address changes (the built-in server takes a free port each run)
    /// and in an offline run.
    /// </summary>
    public string CacheKey => RequestsProvider.CacheKeyFor(uri);
    public Identity? Identity { get; private set; }
    public Cache? Cache { get; private set; }

    /// <summary>Raised once the request's outcome, if any, has been delivered.</summary>
    internal event Action? Finished;

    /// <summary>True for requests that by design never raise anything.</summary>
    internal virtual bool NeverCompletes => false;

    public override string ToString() => $"{GetType().FullName}: {uri}";

    public abstract void Execute();

    public abstract ARequest Clone();

    public void SetCache(Cache cache) => Cache = cache;

    public void Authorize(Identity identity) => Identity = identity;

    protected void DoComplete(JsonNode? token) => Response?.Invoke(token);

    /// <summary>The answer being handled, waiting to be stored until it has unpacked.</summary>
    private CacheRecord? pendingRecord;

    /// <summary>
    /// Called by the unpacking side once the answer has become a record, before the caller's handler runs:
    /// stores the waiting answer in the cache. A failure to write the cache file fails the answer.
    /// When nothing unpacks the answer, it is stored once it has been delivered.
    /// </summary>
    internal void MarkUnpacked()
    {
        if (pendingRecord is not { } record || Cache is not { } cache) return;
        pendingRecord = null;
        cache.Add(record);
    }

    protected void DoError(string text)
    {
        GameEngine.CurrentOrNull?.Log.Error($"Error in {GetType().FullName}: {uri}:{Environment.NewLine}{text}");
        Error?.Invoke(text);
    }

    protected void DoFinished() => Finished?.Invoke();

    internal static string DeserializationError(Exception ex) => $"Error on data deserialization:{Environment.NewLine}\t{ex}";

    /// <summary>Makes the engine's web request with the headers every call carries.</summary>
    protected WebRequest CreateWebRequest(Func<string, WebRequest> factory)
    {
        var web = factory(uri);
        web.SetRequestHeader(AcceptHeader, JsonContentType);
        if (Identity is { } identity) web.SetRequestHeader(AccessTokenHeader, identity);
        return web;
    }

    /// <summary>Sends and, in a later frame, turns the answer into exactly one outcome (or none for an empty body).</summary>
    protected void SendAndHandle(WebRequest web, string methodName, bool store)
    {
        try
        {
            web.Send(done => HandleAnswer(done, methodName, store));
        }
        catch (Exception ex)
        {
            // An address the web layer refuses at once is reported like one it cannot reach.
            NetworkFailed = true;
            DoError($"Network error on {methodName} request: {ex.Message}");
            DoFinished();
        }
    }

    private void HandleAnswer(WebRequest web, string methodName, bool store)
    {
        try
        {
            ResponseCode = web.ResponseCode;
            NetworkFailed = web.IsNetworkError;
            if (web.IsNetworkError)
            {
                DoError($"Network error on {methodName} request: {web.Error}");
                return;
            }
            if (web.IsHttpError)
            {
                DoError($"http error: {web.ResponseCode} / {web.Error}{Environment.NewLine}{web.Text}");
                return;
            }
            if (string.IsNullOrEmpty(web.Text)) return;

            try
            {
                // A served set of the most items it may hold is a few megabytes; a larger answer is refused
                // before its JSON tree is built, which would take many times its size.
                if (web.Text.Length > MaxAnswerLength)
                    throw new DtoFormatException("$", $"the answer holds {web.Text.Length} characters; at most {MaxAnswerLength} are read");
                var token = DTOUtils.Parse(web.Text);
                // Stored only once the answer has unpacked (see MarkUnpacked), so an answer that fails to unpack
                // is never served again from the cache.
                pendingRecord = store && Cache is not null ? Get.BuildCacheRecord(CacheKey, web, token) : null;
                DoComplete(token);
                MarkUnpacked();
            }
            catch (Exception ex)
            {
                DoError(DeserializationError(ex));
            }
            finally
            {
                pendingRecord = null;
            }
        }
        finally
        {
            DoFinished();
        }
    }
}

/// <summary>The POST requests.</summary>
public abstract class APost : AJsonBodyRequest
{
    protected APost(string uri) : base(uri) { }

    protected APost(APost other) : base(other) { }
}

/// <summary>The PUT requests.</summary>
public abstract class APut : AJsonBodyRequest
{
    protected APut(string uri) : base(uri) { }

    protected APut(APut other) : base(other) { }
}
