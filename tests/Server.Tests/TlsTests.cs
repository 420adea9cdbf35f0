/*
 * Checks which TLS versions and cipher suites the running server agrees to, by raw handshakes over
 * a TCP socket instead of an HTTP client. Both tests open a connection of their own to the
 * fixture's shared server, offer one protocol version and judge by the handshake; no request is
 * sent. They change nothing in the server, so their order does not matter.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;

namespace Borvi.Server.Tests;

public class TlsTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    readonly TestServer _server = fixture.Server;

    // Suites named as a client offers them alone; the server must refuse every CBC one and accept the AEAD ones.
    [Theory]
    [InlineData(TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_256_CBC_SHA384, SslProtocols.Tls12, false)]
    [InlineData(TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_128_CBC_SHA256, SslProtocols.Tls12, false)]
    [InlineData(TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_256_CBC_SHA, SslProtocols.Tls12, false)]
    [InlineData(TlsCipherSuite.TLS_RSA_WITH_AES_256_CBC_SHA256, SslProtocols.Tls12, false)]
    [InlineData(TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_256_GCM_SHA384, SslProtocols.Tls12, true)]
    [InlineData(TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_CHACHA20_POLY1305_SHA256, SslProtocols.Tls12, true)]
    [InlineData(TlsCipherSuite.TLS_AES_128_GCM_SHA256, SslProtocols.Tls13, true)]
    public async Task OnlySuitesWithAuthenticatedEncryptionAreAccepted(TlsCipherSuite suite, SslProtocols protocol, bool accepted)
    {
        // CipherSuitesPolicy is not supported on every platform, so outside Linux a case returns
        // here and counts as passed without a handshake.
        if (!OperatingSystem.IsLinux())
            return;
        var uri = new Uri(_server.Server.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var tls = new SslStream(tcp.GetStream(), false, (_, certificate, _, _) =>
            certificate?.GetCertHashString(HashAlgorithmName.SHA256) == _server.Server.CertificateSha256);
        // With one suite on offer the server has no other to choose, so success or failure is its
        // verdict on this suite.
        var options = new SslClientAuthenticationOptions
        {
            TargetHost = uri.Host,
            EnabledSslProtocols = protocol,
            CipherSuitesPolicy = new CipherSuitesPolicy([suite]),
        };
        if (accepted)
        {
            await tls.AuthenticateAsClientAsync(options);
            Assert.Equal(suite, tls.NegotiatedCipherSuite);
        }
        else
        {
            // ThrowsAnyAsync also takes derived exceptions: a refusal can surface as an
            // AuthenticationException or, when the connection is dropped, as an IOException.
            await Assert.ThrowsAnyAsync<Exception>(() => tls.AuthenticateAsClientAsync(options));
        }
    }

    [Fact]
    public async Task OldProtocolsAreRefused()
    {
        var uri = new Uri(_server.Server.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        // Any certificate passes here, so a rejected certificate cannot be the reason for the
        // failure expected below.
        await using var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);
#pragma warning disable SYSLIB0039 // the old protocol is asked for on purpose, to see it refused
        var old = SslProtocols.Tls11;
#pragma warning restore SYSLIB0039
        await Assert.ThrowsAnyAsync<Exception>(() => tls.AuthenticateAsClientAsync(
            new SslClientAuthenticationOptions { TargetHost = uri.Host, EnabledSslProtocols = old }));
    }
}
