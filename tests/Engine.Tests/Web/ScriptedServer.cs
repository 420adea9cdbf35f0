/*
 * Runs a real Kestrel HTTPS endpoint on the loopback address inside the test process, so web code
 * is exercised over actual sockets and TLS. The constructor makes a certificate, binds a free port
 * and is listening by the time it returns. One handler takes the requests, records each, then
 * looks up its answer by path. Scripts and records sit in concurrent collections because the
 * handler runs on server threads while the test thread scripts and reads. Both last as long as the
 * instance, so tests sharing a server see each other's entries.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Borvi.Tests.Web;

/// <summary>
/// A loopback HTTPS server (self-signed certificate) that answers each path as a test scripts it and records
/// what it received.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    /// <summary>
    /// Gate, when set, is awaited before the status is set or anything is sent, so a test can hold
    /// an answer back until it completes the task.
    /// </summary>
    public sealed record Answer(int Status, string? Body = null, IReadOnlyDictionary<string, string>? Headers = null, Task? Gate = null);

    public sealed record Received(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, string Body);

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Received> _received = new();

    public ScriptedServer()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        // The PFX round trip gives a certificate with its own private key, which outlives the one
        // disposed when the constructor ends.
        Certificate = X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
        CertificateSha256 = Convert.ToHexString(SHA256.HashData(Certificate.RawData));

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the number is known only once the server has
        // started.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(Certificate)));
        _app = builder.Build();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Urls.First();
        Port = new Uri(address).Port;
        BaseUrl = $"https://127.0.0.1:{Port}";
    }

    public X509Certificate2 Certificate { get; }
    public string CertificateSha256 { get; }
    public int Port { get; }
    public string BaseUrl { get; }
    public IReadOnlyCollection<Received> Requests => _received;

    /// <summary>How the server answers <paramref name="path"/> (without query) from now on.</summary>
    public void Script(string path, Answer answer) => _answers[path] = answer;

    public void Script(string path, int status, string? body = null, IReadOnlyDictionary<string, string>? headers = null, Task? gate = null) =>
        Script(path, new Answer(status, body, headers, gate));

    /// <summary>
    /// The query is cut off before comparing: a request for "/upload?x=1" counts for "/upload".
    /// Case matters.
    /// </summary>
    public int CountFor(string path) => _received.Count(r => r.PathAndQuery.Split('?')[0] == path);

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        // Recorded before the lookup and the gate, so unscripted paths and answers still held back
        // are listed too.
        _received.Enqueue(new Received(context.Request.Method, context.Request.Path + context.Request.QueryString, headers, body));

        if (!_answers.TryGetValue(context.Request.Path.Value ?? "", out var answer))
        {
            context.Response.StatusCode = 404;
            return;
        }
        if (answer.Gate is { } gate) await gate;
        context.Response.StatusCode = answer.Status;
        if (answer.Headers is { } extra)
            foreach (var (name, value) in extra) context.Response.Headers[name] = value;
        if (answer.Body is { } text)
        {
            // JSON is only the fallback; this check has to follow the copying of the scripted
            // headers.
            if (!context.Response.Headers.ContainsKey("Content-Type")) context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(text);
        }
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
        Certificate.Dispose();
    }
}
