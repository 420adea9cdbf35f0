using System.Net;
using System.Net.Http.Headers;
using Borvi.Engine.Core;

namespace Borvi.Engine.Web;

/// <summary>
/// One HTTP transfer (GET, POST, PUT or DELETE) that runs in the background and reports back on the main thread
/// in a later frame. The readings (<see cref="IsNetworkError"/>, <see cref="IsHttpError"/>,
/// <see cref="ResponseCode"/>, <see cref="Error"/>, <see cref="Text"/>, <see cref="GetResponseHeader"/>)
/// are valid once <see cref="IsDone"/> is true.
/// </summary>
public sealed class WebRequest
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";
    public const string MethodDelete = "DELETE";

    /// <summary>Whole-transfer limit unless the caller sets another.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);
    private const int MaxRedirects = 10;

    // The engine's transfers sent and not yet completed; only its main thread counts them.
    private sealed class InFlightCount { public int Value; }

    /// <summary>Transfers of <paramref name="engine"/> sent and not yet completed on its main thread.</summary>
    public static int InFlight(GameEngine engine) => engine.Services.Get<InFlightCount>()?.Value ?? 0;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private byte[]? _body;
    private string? _contentType;
    private bool _sent;
    private string? _fingerprint;

    private WebRequest(string method, string uri)
    {
        Method = method;
        Uri = uri ?? throw new ArgumentNullException(nameof(uri));
    }

    public static WebRequest Get(string uri) => new(MethodGet, uri);
    public static WebRequest Post(string uri) => new(MethodPost, uri);
    public static WebRequest Put(string uri) => new(MethodPut, uri);
    public static WebRequest Delete(string uri) => new(MethodDelete, uri);

    /// <summary>A GET whose body is streamed into <paramref name="filePath"/> instead of being kept as text.</summary>
    public static WebRequest GetFile(string uri, string filePath) => new(MethodGet, uri) { DownloadPath = filePath };

    public string Method { get; }
    public string Uri { get; }
    public string? DownloadPath { get; private set; }
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// The SHA-256 fingerprint (hex) of one server certificate to accept even though no authority vouches for it,
    /// as the embedded content server's self-signed one. None uses the engine's <see cref="WebTrust"/> setting.
    /// </summary>
    public string? TrustedCertificateSha256
    {
        get => _fingerprint;
        set => _fingerprint = value is null ? null : WebTrust.Normalize(value) ?? throw new ArgumentException("Not a SHA-256 fingerprint.", nameof(value));
    }

    public bool IsDone { get; private set; }
    /// <summary>No answer was received (address, connection, certificate, time limit, file errors).</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>An answer with a status of 400 or above arrived.</summary>
    public bool IsHttpError { get; private set; }
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The answer body as text; none for file downloads.</summary>
    public string? Text { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    private long _bytesReceived;
    private long _expectedBytes = -1;

    /// <summary>Bytes of a file download written so far; readable from the main thread while the transfer runs.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>The length the server announced for a file download; -1 until the answer arrives or when it announced none.</summary>
    public long ExpectedBytes => Interlocked.Read(ref _expectedBytes);

    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>The raw body to send, replacing any earlier one.</summary>
    public void SetUploadBody(byte[] body, string contentType)
    {
        ThrowIfSent();
        _body = body ?? throw new ArgumentNullException(nameof(body));
        _contentType = contentType;
    }

    /// <summary>The value of the answer's header of that name (any case), all values joined by ", "; none when absent.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Starts the transfer and returns. <paramref name="completed"/> runs on the calling engine's main thread
    /// at the start of a later frame.
    /// </summary>
    public void Send(Action<WebRequest>? completed)
    {
        ThrowIfSent();
        _sent = true;
        var engine = GameEngine.Current;
        var mainThread = engine.MainThread;
        var fingerprint = TrustedCertificateSha256 ?? WebTrust.Of(engine).TrustedCertificateSha256;
        var client = WebTransport.ClientFor(fingerprint);
        var inFlight = engine.Services.GetOrCreate<InFlightCount>();
        inFlight.Value++;
        _ = RunAsync(client).ContinueWith(_ => mainThread.Post(() =>
        {
            inFlight.Value--;
            IsDone = true;
            // A faulty handler must not stop the frame loop.
            try { completed?.Invoke(this); }
            catch (Exception ex) { engine.Log.Exception(ex, $"Completion of {Method} request"); }
        }), TaskScheduler.Default);
    }

    private async Task RunAsync(HttpClient client)
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await SendFollowingRedirectsAsync(client, cts.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            foreach (var header in response.Headers.NonValidated) _responseHeaders[header.Key] = header.Value.ToString();
            foreach (var header in response.Content.Headers.NonValidated) _responseHeaders[header.Key] = header.Value.ToString();

            if (ResponseCode >= 400)
            {
                IsHttpError = true;
                Error = $"HTTP/{response.Version.ToString(2)} {ResponseCode} {response.ReasonPhrase ?? ReasonOf(response.StatusCode)}".TrimEnd();
                Text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                return;
            }

            if (DownloadPath is null)
            {
                Text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                return;
            }

            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref _expectedBytes, length);
            await DownloadAsync(response, DownloadPath, cts.Token).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            IsNetworkError = true;
            Error = ex is OperationCanceledException ? "Request timeout" : Describe(ex);
        }
    }

    /// <summary>
    /// Follows redirects itself: the request headers (an access token among them) go only to the origin they
    /// were set for and are left off once a redirect leads elsewhere, and https never falls back to http.
    /// </summary>
    private async Task<HttpResponseMessage> SendFollowingRedirectsAsync(HttpClient client, CancellationToken token)
    {
        var target = new Uri(Uri, UriKind.Absolute);
        var method = new HttpMethod(Method);
        var body = _body;
        var withHeaders = true;
        for (var redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(method, target);
            if (body is not null)
            {
                message.Content = new ByteArrayContent(body);
                if (_contentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType);
            }
            if (withHeaders)
                foreach (var (name, value) in _headers)
                    if (!message.Headers.TryAddWithoutValidation(name, value))
                        message.Content?.Headers.TryAddWithoutValidation(name, value);

            var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
                return response;
            response.Dispose();

            if (redirects >= MaxRedirects) throw new HttpRequestException($"More than {MaxRedirects} redirects from {Uri}.");
            var next = location.IsAbsoluteUri ? location : new Uri(target, location);
            if (next.Scheme != System.Uri.UriSchemeHttps && next.Scheme != System.Uri.UriSchemeHttp)
                throw new HttpRequestException($"Redirected to an address that is not http(s): {next.Scheme}.");
            if (target.Scheme == System.Uri.UriSchemeHttps && next.Scheme != System.Uri.UriSchemeHttps)
                throw new HttpRequestException("Redirected from https to an address without https.");
            if (!SameOrigin(target, next)) withHeaders = false;
            // As browsers do: 303, and 301/302 after a POST, continue as a GET without the body.
            if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post))
            {
                if (method != HttpMethod.Head) method = HttpMethod.Get;
                body = null;
            }
            target = next;
        }
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Streams into a sibling file of its own and moves it into place only when complete, so a failed or cut
    /// transfer never leaves a file under the final name, and two transfers to one name never share a file.
    /// </summary>
    private async Task DownloadAsync(HttpResponseMessage response, string path, CancellationToken token)
    {
        var partial = $"{path}.{Guid.NewGuid():N}.part";
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            {
                var buffer = new byte[81920];
                int read;
                while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                    Interlocked.Add(ref _bytesReceived, read);
                }
            }
            File.Move(partial, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(partial); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static string Describe(Exception ex)
    {
        // The innermost message names the cause (refused connection, unknown host, certificate) best.
        var inner = ex;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return ReferenceEquals(inner, ex) ? ex.Message : $"{ex.Message} ({inner.Message})";
    }

    private static string ReasonOf(HttpStatusCode code) => code.ToString();

    private void ThrowIfSent()
    {
        if (_sent) throw new InvalidOperationException("A web request can be sent only once.");
    }
}
