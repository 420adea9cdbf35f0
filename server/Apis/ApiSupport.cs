using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Borvi.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Borvi.Server.Apis;

/// <summary>The body of every error answer.</summary>
public sealed record ErrorResponse([property: JsonPropertyName("error")] string Error);

static class ApiErrors
{
    public static JsonHttpResult<ErrorResponse> Of(int status, string message) =>
        TypedResults.Json(new ErrorResponse(message), statusCode: status);

    public static JsonHttpResult<ErrorResponse> BadRequest(string message) => Of(StatusCodes.Status400BadRequest, message);

    public static JsonHttpResult<ErrorResponse> NotFound(string message) => Of(StatusCodes.Status404NotFound, message);
}

static class CachePolicies
{
    public const string NoStore = "no-store";

    // The header text is made once per setting rather than once per answer (servers with other settings may share the process).
    static MaxAgeHeader _maxAge = new(-1, "");

    /// <summary>A content answer may be kept for the configured time; an error answer may not.</summary>
    public static void ForContent(HttpResponse response, ContentServerOptions options, bool found) =>
        response.Headers.CacheControl = found ? MaxAge(options.ContentMaxAgeSeconds) : NoStore;

    static string MaxAge(int seconds)
    {
        var cached = _maxAge;
        if (cached.Seconds != seconds)
            _maxAge = cached = new MaxAgeHeader(seconds, $"max-age={seconds}");
        return cached.Text;
    }

    sealed record MaxAgeHeader(int Seconds, string Text);

    public static RouteGroupBuilder NotCacheable(this RouteGroupBuilder group) =>
        group.AddEndpointFilter(static (context, next) =>
        {
            context.HttpContext.Response.Headers.CacheControl = NoStore;
            return next(context);
        });

    /// <summary>
    /// Runs the endpoints of a group on a thread-pool thread: their database work blocks, and requests otherwise run on the
    /// socket thread that read them.
    /// </summary>
    public static RouteGroupBuilder OffTheSocketThread(this RouteGroupBuilder group) =>
        group.AddEndpointFilter(static async (context, next) =>
        {
            await Task.Yield();
            return await next(context);
        });
}

static class RequestAddresses
{
    /// <summary>The address clients should use for this server's files: the configured public address, or the one this request came to.</summary>
    public static string BaseAddress(HttpRequest request, ContentServerOptions options) =>
        string.IsNullOrEmpty(options.PublicBaseAddress)
            ? $"{request.Scheme}://{request.Host}{request.PathBase}"
            : options.PublicBaseAddress.TrimEnd('/');
}

/// <summary>Reads a JSON object body within the size limit; anything else becomes an error answer.</summary>
static class JsonBodies
{
    const long DiscardLimitBytes = 1024 * 1024;

    public static async Task<(JsonObject? Body, JsonHttpResult<ErrorResponse>? Error)> ReadObjectAsync(HttpRequest request, long maxBytes)
    {
        if (request.ContentLength > maxBytes)
            return (null, await RefuseUnreadAsync(request, maxBytes));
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
                    return (null, TooLarge(maxBytes));
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            request.HttpContext.Response.Headers.Connection = "close";
            return (null, TooLarge(maxBytes));
        }

        try
        {
            return JsonNode.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) is JsonObject body
                ? (body, null)
                : (null, ApiErrors.BadRequest("the body must be a JSON object"));
        }
        catch (JsonException)
        {
            return (null, ApiErrors.BadRequest("the body is not valid JSON"));
        }
    }

    /// <summary>The members named by <paramref name="members"/>, in that order, each read as <see cref="TryText"/> reads one.</summary>
    public static bool TryTexts(JsonObject body, IReadOnlyList<string> members, int maxLength, out string?[] values, out string? problem)
    {
        values = new string?[members.Count];
        problem = null;
        for (var i = 0; i < members.Count; i++)
            if (!TryText(body, members[i], maxLength, out values[i], out problem))
                return false;
        return true;
    }

    /// <summary>A member that must be present and hold a string or null, at most <paramref name="maxLength"/> characters.</summary>
    public static bool TryText(JsonObject body, string member, int maxLength, out string? value, out string? problem)
    {
        value = null;
        problem = null;
        if (!body.TryGetPropertyValue(member, out var node))
        {
            problem = $"member \"{member}\" is missing";
            return false;
        }
        if (node is null)
            return true;
        if (node.GetValueKind() != JsonValueKind.String)
        {
            problem = $"member \"{member}\" must be a string";
            return false;
        }
        value = node.GetValue<string>();
        if (value.Length > maxLength)
        {
            problem = $"member \"{member}\" is longer than {maxLength} characters";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Refuses a body announced as too large. A body left unread makes the server drop the connection, and the client may then
    /// lose the answer, so a moderately large one is read and thrown away first; a huge one closes the connection.
    /// </summary>
    static async Task<JsonHttpResult<ErrorResponse>> RefuseUnreadAsync(HttpRequest request, long maxBytes)
    {
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (request.ContentLength <= DiscardLimitBytes && limit is { IsReadOnly: false })
        {
            limit.MaxRequestBodySize = DiscardLimitBytes;
            await request.Body.CopyToAsync(Stream.Null, request.HttpContext.RequestAborted);
        }
        else
        {
            request.HttpContext.Response.Headers.Connection = "close";
        }
        return TooLarge(maxBytes);
    }

    static JsonHttpResult<ErrorResponse> TooLarge(long maxBytes) =>
        ApiErrors.Of(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes");
}
