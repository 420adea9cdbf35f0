using System.Collections.Concurrent;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Borvi.Engine.Web;

/// <summary>
/// The HTTP clients the web requests share: one with the platform's certificate validation, and one more per
/// pinned certificate, which accepts that exact certificate besides everything the platform accepts.
/// </summary>
internal static class WebTransport
{
    private static readonly ConcurrentDictionary<string, HttpClient> s_pinned = new(StringComparer.Ordinal);
    private static readonly Lazy<HttpClient> s_default = new(() => Create(null));

    public static HttpClient ClientFor(string? fingerprint)
    {
        var normalized = WebTrust.Normalize(fingerprint);
        return normalized is null ? s_default.Value : s_pinned.GetOrAdd(normalized, Create);
    }

    private static HttpClient Create(string? fingerprint)
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            // WebRequest follows redirects itself, so request headers never travel to another host.
            AllowAutoRedirect = false,
        };
        if (fingerprint is not null)
        {
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                    errors == SslPolicyErrors.None || (certificate is not null && Matches(certificate, fingerprint)),
            };
        }
        // Each request carries its own time limit.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static bool Matches(X509Certificate certificate, string fingerprint) =>
        string.Equals(Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData())), fingerprint, StringComparison.Ordinal);
}
