using System.Net.Security;
using System.Runtime.Versioning;

namespace Borvi.Server.Hosting;

/// <summary>What HTTPS offers: TLS 1.2 and 1.3 with forward secrecy and authenticated encryption only (no CBC suites).</summary>
public static class TlsSuites
{
    /// <summary>A year; no includeSubDomains, since the server may be one host among others of its domain.</summary>
    public const string StrictTransportSecurity = "max-age=31536000";

    [SupportedOSPlatform("linux")]
    public static CipherSuitesPolicy AeadOnly { get; } = new(
    [
        TlsCipherSuite.TLS_AES_256_GCM_SHA384,
        TlsCipherSuite.TLS_AES_128_GCM_SHA256,
        TlsCipherSuite.TLS_CHACHA20_POLY1305_SHA256,
        TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_256_GCM_SHA384,
        TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_128_GCM_SHA256,
        TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_CHACHA20_POLY1305_SHA256,
        TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_256_GCM_SHA384,
        TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256,
        TlsCipherSuite.TLS_ECDHE_RSA_WITH_CHACHA20_POLY1305_SHA256,
    ]);
}
