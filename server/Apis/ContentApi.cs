using Borvi.Server.Content;
using Borvi.Server.Hosting;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Borvi.Server.Apis;

/// <summary>Training sets, level packs and media lists, answered from the content files.</summary>
public static class ContentApi
{
    public static IEndpointRouteBuilder MapContentApi(this IEndpointRouteBuilder app)
    {
        // The services are the same for every request, so they are looked up once here rather than per request.
        var library = app.ServiceProvider.GetRequiredService<ContentLibrary>();
        var options = app.ServiceProvider.GetRequiredService<IOptions<ContentServerOptions>>();
        var logger = app.ServiceProvider.GetRequiredService<ILogger<ContentLibrary>>();
        var group = app.MapGroup("").WithTags("Content");
        group.MapGet("/v1/content/get/{key}", (string key, string? language, HttpRequest request) =>
                Serve(key, language, request, options.Value, logger, "training set",
                    baseAddress => library.GetTrainingSet(key, language!, baseAddress)))
            .WithSummary("The training set of a content key in one language; media names are absolute addresses on this server.")
            .Produces(StatusCodes.Status200OK, contentType: "application/json");
        group.MapGet("/content/chapter/{pack}", (string pack, string? language, HttpRequest request) =>
                Serve(pack, language, request, options.Value, logger, "level pack",
                    _ => library.GetPack(pack, language!)))
            .WithSummary("The sections of a level pack, each with its levels.")
            .Produces(StatusCodes.Status200OK, contentType: "application/json");
        group.MapGet("/content/{key}/media", (string key, string? language, HttpRequest request) =>
                Serve(key, language, request, options.Value, logger, "content",
                    baseAddress => library.GetMediaList(key, language!, baseAddress)))
            .WithSummary("The absolute addresses of the media files of a content key, as {\"fileList\": [...]}.")
            .Produces(StatusCodes.Status200OK, contentType: "application/json");
        return app;
    }

    /// <summary>Checks the name and language, then answers with what <paramref name="lookup"/> finds for this request's base address.</summary>
    static Results<JsonBytesResult, JsonHttpResult<ErrorResponse>> Serve(
        string name, string? language, HttpRequest request, ContentServerOptions options, ILogger logger, string what,
        Func<string, ContentAnswer> lookup)
    {
        var response = request.HttpContext.Response;
        if (!ContentNames.Key().IsMatch(name))
        {
            response.Headers.CacheControl = CachePolicies.NoStore;
            return ApiErrors.BadRequest("the key may hold only letters, digits, '_' and '-' (at most 64)");
        }
        if (!ContentNames.IsLanguage(language))
        {
            response.Headers.CacheControl = CachePolicies.NoStore;
            return ApiErrors.BadRequest("the query must give language=he, en or ru");
        }

        var answer = lookup(RequestAddresses.BaseAddress(request, options));
        CachePolicies.ForContent(response, options, answer.Status == LookupStatus.Found);
        switch (answer.Status)
        {
            case LookupStatus.Found:
                return new JsonBytesResult(answer.Json!);
            case LookupStatus.NotFound:
                return ApiErrors.NotFound($"no {what} \"{name}\" in language \"{language}\"");
            default:
                logger.LogError("Content file rejected: {Problem}", answer.Problem);
                return ApiErrors.Of(StatusCodes.Status500InternalServerError, "the content file on the server is damaged");
        }
    }
}

/// <summary>A ready JSON answer written straight to the response: the bytes are made once per content file and address.</summary>
public sealed class JsonBytesResult(byte[] json) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult
{
    public const string JsonContentType = "application/json";

    public int? StatusCode => StatusCodes.Status200OK;

    public string ContentType => JsonContentType;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = JsonContentType;
        response.ContentLength = json.Length;
        return response.Body.WriteAsync(json, httpContext.RequestAborted).AsTask();
    }
}
