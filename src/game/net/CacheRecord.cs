using System.Text.Json.Nodes;

namespace REST;

/// <summary>One stored GET answer, keyed by the full request address.</summary>
public sealed class CacheRecord
{
    public CacheRecord(string uri, JsonNode? data, DateTime? expires = null)
    {
        Uri = uri ?? throw new ArgumentNullException(nameof(uri));
        Data = data;
        Expires = expires ?? DateTime.MinValue;
    }

    public string Uri { get; }

    /// <summary>The instant after which the record is stale; <see cref="DateTime.MinValue"/> when it never was fresh.</summary>
    public DateTime Expires { get; }

    /// <summary>The parsed answer body.</summary>
    public JsonNode? Data { get; }

    public bool Expired => DateTime.UtcNow > Expires;
}
