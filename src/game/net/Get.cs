using System.Text.Json.Nodes;
using Borvi.Engine.Web;

namespace REST;

/// <summary>A GET on the content server; answers are looked up in and stored into the response cache unless disabled.</summary>
public sealed class Get : ARequest
{
    private readonly bool disableCaching;

    public Get(string uri, bool noCache = false) : base(uri) => disableCaching = noCache;

    /// <summary>A GET for another request's address, with caching enabled.</summary>
    public Get(ARequest other) : base(other) => disableCaching = false;

    public bool DisableCaching => disableCaching;

    public override void Execute()
    {
        if (!disableCaching && Cache?.CacheLookup(CacheKey) is { } record)
        {
            // A fresh cached answer is delivered at once, with failures reported as on the network path.
            try
            {
                DoComplete(record.Data);
            }
            catch (Exception ex)
            {
                DoError(DeserializationError(ex));
            }
            finally
            {
                DoFinished();
            }
            return;
        }
        SendAndHandle(CreateWebRequest(WebRequest.Get), "Get", store: !disableCaching);
    }

    public override ARequest Clone() => new Get(uri, disableCaching);

    /// <summary>The record for an answer, fresh for as long as its "Cache-Control" (or, backing an unusable max-age, its "Expires") allows.</summary>
    public static CacheRecord BuildCacheRecord(string uri, WebRequest request, JsonNode? respObject) =>
        CacheRules.BuildRecord(uri, request.GetResponseHeader, respObject, DateTime.UtcNow);
}
