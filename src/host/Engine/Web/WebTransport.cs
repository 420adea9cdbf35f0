using System.Collections.Concurrent;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Borvi.Engine.Core;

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

/// <summary>
/// Which extra server certificate an engine's web requests accept: at most one, named by its SHA-256 fingerprint.
/// Used for the embedded content server's self-signed certificate; every other server is validated as usual.
/// </summary>
public sealed class WebTrust
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, WebTrust> s_byEngine = new();
    private string? _fingerprint;

    public static WebTrust Of(GameEngine engine) => s_byEngine.GetValue(engine, _ => new WebTrust());

    /// <summary>Hex digits, any case, with or without ':' separators; none trusts nothing extra.</summary>
    public string? TrustedCertificateSha256
    {
        get => _fingerprint;
        set => _fingerprint = value is null ? null : Normalize(value) ?? throw new ArgumentException("Not a SHA-256 fingerprint.", nameof(value));
    }

    /// <summary>The fingerprint as 64 upper-case hex digits; none when it is empty or not a SHA-256 fingerprint.</summary>
    public static string? Normalize(string? fingerprint)
    {
        if (string.IsNullOrWhiteSpace(fingerprint)) return null;
        var hex = fingerprint.Replace(":", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Trim().ToUpperInvariant();
        return hex.Length == 64 && hex.All(Uri.IsHexDigit) ? hex : null;
    }
}
