using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Borvi.Engine.Core;

namespace Borvi.Engine.Web;

/// <summary>
/// Which extra server certificate an engine's web requests accept: at most one, named by its SHA-256 fingerprint.
/// Used for the embedded content server's self-signed certificate; every other server is validated as usual.
/// </summary>
public sealed class WebTrust
{
    private string? _fingerprint;

    public static WebTrust Of(GameEngine engine) => engine.Services.GetOrCreate<WebTrust>();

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
