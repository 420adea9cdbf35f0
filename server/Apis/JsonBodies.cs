using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Features;

namespace Borvi.Server.Apis;

/// <summary>
/// Reads a JSON object body within the size limit and checks all of it before any member is used: the bytes are UTF-8, no
/// member is given twice and every name and string is whole Unicode. Anything else becomes an error answer and one log line
/// that names the route and the reason, never the client's text.
/// </summary>
static class JsonBodies
{
    const long DiscardLimitBytes = 1024 * 1024;
    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>NUL and the bidirectional embedding, override and isolate controls: never kept in anything stored.</summary>
    static readonly SearchValues<char> RefusedCharacters = SearchValues.Create(
        "\u0000\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");

    public static async Task<(IReadOnlyDictionary<string, JsonElement>? Body, RequestRefused? Error)> ReadObjectAsync(
        HttpRequest request, long maxBytes)
    {
        if (request.ContentLength > maxBytes)
            return (null, Refused(request, await RefuseUnreadAsync(request, maxBytes), "announced body too large"));
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    request.HttpContext.Response.Headers.Connection = "close";
                    return (null, Refused(request, RequestRefused.TooLarge(maxBytes), "body too large"));
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException error)
        {
            // Kestrel's own refusals (too large, too slow, broken chunked framing) keep their status; the connection ends.
            request.HttpContext.Response.Headers.Connection = "close";
            var answer = error.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => RequestRefused.TooLarge(maxBytes),
                StatusCodes.Status408RequestTimeout => RequestRefused.TooSlow(),
                _ => RequestRefused.Unreadable(),
            };
            return (null, Refused(request, answer, $"unreadable body ({error.StatusCode})"));
        }
        catch (IOException)
        {
            // Kestrel reports some broken framing (a chunk size past 32 bits) this way instead; a reset connection too.
            request.HttpContext.Response.Headers.Connection = "close";
            return (null, Refused(request, RequestRefused.Unreadable(), "unreadable body"));
        }

        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (!Utf8.IsValid(bytes))
            return (null, Refused(request, RequestRefused.Invalid("the body is not valid UTF-8"), "not UTF-8"));
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), Strict);
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            // The parser's message quotes the body (a duplicate member's name, an unexpected character), so it is not passed on.
            return (null, Refused(request, RequestRefused.Invalid("the body is not valid JSON, or gives a member twice"), "not valid JSON"));
        }
        catch (InvalidOperationException)
        {
            // The check for members given twice reads every name, and a name with a lone surrogate cannot be read.
            return (null, Refused(request, LoneSurrogate(), "lone surrogate"));
        }
        if (root.ValueKind != JsonValueKind.Object)
            return (null, Refused(request, RequestRefused.Invalid("the body must be a JSON object"), "not a JSON object"));
        if (!IsWholeUnicode(root))
            return (null, Refused(request, LoneSurrogate(), "lone surrogate"));

        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
            members[member.Name] = member.Value;
        return (members, null);
    }

    /// <summary>The members named by <paramref name="members"/>, in that order, each read as <see cref="TryText"/> reads one.</summary>
    public static bool TryTexts(IReadOnlyDictionary<string, JsonElement> body, IReadOnlyList<string> members, int maxLength,
        out string?[] values, out string? problem)
    {
        values = new string?[members.Count];
        problem = null;
        for (var i = 0; i < members.Count; i++)
            if (!TryText(body, members[i], maxLength, out values[i], out problem))
                return false;
        return true;
    }

    /// <summary>
    /// A member that must be present and hold a string or null, at most <paramref name="maxLength"/> characters, with no NUL and
    /// no bidirectional control (a name holding them can show reversed in a report, and SQLite's length() stops at a NUL).
    /// </summary>
    public static bool TryText(IReadOnlyDictionary<string, JsonElement> body, string member, int maxLength, out string? value, out string? problem)
    {
        value = null;
        problem = null;
        if (!body.TryGetValue(member, out var element))
        {
            problem = $"member \"{member}\" is missing";
            return false;
        }
        if (element.ValueKind == JsonValueKind.Null)
            return true;
        if (element.ValueKind != JsonValueKind.String)
        {
            problem = $"member \"{member}\" must be a string";
            return false;
        }
        var text = element.GetString()!;
        if (text.Length > maxLength)
        {
            problem = $"member \"{member}\" is longer than {maxLength} characters";
            return false;
        }
        if (text.AsSpan().ContainsAny(RefusedCharacters))
        {
            problem = $"member \"{member}\" holds NUL or a bidirectional control character";
            return false;
        }
        value = text;
        return true;
    }

    /// <summary>Reads every name and string once, so a lone surrogate escape is found here and not while a member is used.</summary>
    static bool IsWholeUnicode(JsonElement element)
    {
        try
        {
            Walk(element);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        static void Walk(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        Walk(member.Value);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                        Walk(item);
                    break;
                case JsonValueKind.String:
                    _ = element.GetString();
                    break;
            }
        }
    }

    static RequestRefused Refused(HttpRequest request, RequestRefused answer, string reason)
    {
        var route = (request.HttpContext.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "?";
        request.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Borvi.Server")
            .LogWarning("Refused the body of {Method} {Route}: {Reason}", request.Method, route, reason);
        return answer;
    }

    /// <summary>
    /// Refuses a body announced as too large. A body left unread makes the server drop the connection, and the client may then
    /// lose the answer, so a moderately large one is read and thrown away first; a huge one closes the connection.
    /// </summary>
    static async Task<RequestRefused> RefuseUnreadAsync(HttpRequest request, long maxBytes)
    {
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (request.ContentLength <= DiscardLimitBytes && limit is { IsReadOnly: false })
        {
            limit.MaxRequestBodySize = DiscardLimitBytes;
            try
            {
                await request.Body.CopyToAsync(Stream.Null, request.HttpContext.RequestAborted);
                return RequestRefused.TooLarge(maxBytes);
            }
            catch (BadHttpRequestException)
            {
                // A body that ends short of what it announced: the connection is closed below like a huge one's.
            }
        }
        request.HttpContext.Response.Headers.Connection = "close";
        return RequestRefused.TooLarge(maxBytes);
    }

    static RequestRefused LoneSurrogate() => RequestRefused.Invalid("the body holds a string with a lone surrogate");
}
