using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

/// <summary>Requests written byte by byte over TLS, for what HttpClient will not send: broken framing, a stalled body.</summary>
public static class RawHttps
{
    /// <summary>Sends <paramref name="head"/> and <paramref name="body"/>, then waits for the answer; the status code and the whole answer.</summary>
    public static async Task<(int Status, string Answer)> SendAsync(TestServer server, string head, byte[] body, TimeSpan timeout)
    {
        var uri = new Uri(server.Server.BaseAddress);
        using var tcp = new TcpClient();
        using var cancel = new CancellationTokenSource(timeout);
        await tcp.ConnectAsync(uri.Host, uri.Port, cancel.Token);
        await using var tls = new SslStream(tcp.GetStream(), false, (_, certificate, _, _) =>
            certificate is not null && certificate.GetCertHashString(HashAlgorithmName.SHA256) == server.Server.CertificateSha256);
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = uri.Host }, cancel.Token);
        await tls.WriteAsync(Encoding.ASCII.GetBytes(head.ReplaceLineEndings("\r\n")), cancel.Token);
        await tls.WriteAsync(body, cancel.Token);
        await tls.FlushAsync(cancel.Token);

        // The server closes the connection after refusing a request it could not read, so the answer ends at the close.
        var answer = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await tls.ReadAsync(buffer, cancel.Token)) > 0)
            {
                answer.Write(buffer, 0, read);
                if (IsComplete(answer))
                    break;
            }
        }
        catch (IOException) when (answer.Length > 0)
        {
        }
        var text = Encoding.UTF8.GetString(answer.ToArray());
        var status = text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(text.AsSpan(9, 3)) : 0;
        return (status, text);
    }

    /// <summary>The head of a request with the access token, for a body given afterwards.</summary>
    public static string Head(TestServer server, string method, string path, params string[] headers) =>
        $"{method} {path} HTTP/1.1\nHost: {new Uri(server.Server.BaseAddress).Authority}\n{AccessTokens.HeaderName}: {server.Server.AccessToken}\n"
        + "Content-Type: application/json\n" + string.Concat(headers.Select(h => h + "\n")) + "\n";

    static bool IsComplete(MemoryStream answer)
    {
        var text = Encoding.ASCII.GetString(answer.GetBuffer(), 0, (int)answer.Length);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0)
            return false;
        var length = text[..end].Split("\r\n").FirstOrDefault(line => line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        return length is not null && answer.Length >= end + 4 + int.Parse(length["Content-Length:".Length..].Trim());
    }
}
