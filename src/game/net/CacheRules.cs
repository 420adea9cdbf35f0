using System.Globalization;
using System.Text.Json.Nodes;

namespace REST;

/// <summary>How an answer's HTTP cache headers set the expiry of its cache record.</summary>
internal static class CacheRules
{
    public const string CacheControlHeader = "Cache-Control";
    public const string ExpiresHeader = "Expires";

    public static CacheRecord BuildRecord(string uri, Func<string, string?> header, JsonNode? token, DateTime utcNow) =>
        new(uri, token, Expiry(header, utcNow));

    /// <summary>
    /// Fresh only for a usable max-age, or for an unusable max-age backed by an "Expires" date;
    /// no-cache and no-store make the record stale at once. None means stale from the start.
    /// </summary>
    public static DateTime? Expiry(Func<string, string?> header, DateTime utcNow)
    {
        DateTime? expiry = null;
        var noCache = false;
        var unusableMaxAge = false;

        if (header(CacheControlHeader) is { } cacheControl)
        {
            var directives = cacheControl.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal).Split(',');
            foreach (var raw in directives)
            {
                var directive = raw.Trim();
                if (directive.Contains("no-cache", StringComparison.Ordinal) || directive.Contains("no-store", StringComparison.Ordinal))
                {
                    expiry = DateTime.MinValue;
                    noCache = true;
                    break;
                }
                if (!directive.Contains("max-age", StringComparison.Ordinal)) continue;
                var parts = directive.Split('=');
                if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds))
                {
                    expiry = utcNow.AddSeconds(seconds);
                    unusableMaxAge = false;
                }
                else
                {
                    expiry = DateTime.MinValue;
                    unusableMaxAge = true;
                }
            }
        }

        if (unusableMaxAge && !noCache && header(ExpiresHeader) is { } expires)
        {
            expiry = DateTime.TryParse(expires.Trim(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
                ? parsed
                : DateTime.MinValue;
        }

        return expiry;
    }
}
