using System.Text.Json.Serialization;
using Borvi.Server.Hosting;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Borvi.Server.Apis;

/// <summary>The body of every error answer.</summary>
public sealed record ErrorResponse([property: JsonPropertyName("error")] string Error);

static class ApiErrors
{
    public static BadRequest<ErrorResponse> BadRequest(string message) => TypedResults.BadRequest(new ErrorResponse(message));

    public static NotFound<ErrorResponse> NotFound(string message) => TypedResults.NotFound(new ErrorResponse(message));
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
    /// <summary>
    /// The address clients should use for this server's files: the configured public address, or the scheme, host and local
    /// port of this request's connection. The host has passed the allowed-hosts filter and the port is one the server listens
    /// on, so only a few distinct bases can ever be made.
    /// </summary>
    public static string BaseAddress(HttpRequest request, ContentServerOptions options)
    {
        if (!string.IsNullOrEmpty(options.PublicBaseAddress))
            return options.PublicBaseAddress.TrimEnd('/');
        var port = request.HttpContext.Connection.LocalPort;
        var host = request.Host.Host.ToLowerInvariant();
        var defaultPort = request.IsHttps ? 443 : 80;
        return port == defaultPort || port == 0
            ? $"{request.Scheme}://{host}{request.PathBase}"
            : $"{request.Scheme}://{host}:{port}{request.PathBase}";
    }
}
