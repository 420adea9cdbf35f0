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
                GetTrainingSet(key, language, request, library, options, logger))
            .WithSummary("The training set of a content key in one language; media names are absolute addresses on this server.")
            .Produces(StatusCodes.Status200OK, contentType: "application/json");
        group.MapGet("/content/chapter/{pack}", (string pack, string? language, HttpResponse response) =>
                GetPack(pack, language, response, library, options, logger))
            .WithSummary("The sections of a level pack, each with its levels.")
            .Produces(StatusCodes.Status200OK, contentType: "application/json");
        group.MapGet("/content/{key}/media", (string key, string? language, HttpRequest request) =>
                GetMediaList(key, language, request, library, options, logger))
            .WithSummary("The absolute addresses of the media files of a content key, as {\"fileList\": [...]}.")
            .Produces(StatusCodes.Status200OK, contentType: "application/json");
        return app;
    }

    public static Results<JsonBytesResult, JsonHttpResult<ErrorResponse>> GetTrainingSet(
        string key, string? language, HttpRequest request, ContentLibrary library,
        IOptions<ContentServerOptions> options, ILogger<ContentLibrary> logger)
    {
        if (Check(key, language, request.HttpContext.Response) is { } error)
            return error;
        var answer = library.GetTrainingSet(key, language!, RequestAddresses.BaseAddress(request, options.Value));
        return ToResult(answer, $"no training set \"{key}\" in language \"{language}\"", request.HttpContext.Response, options.Value, logger);
    }

    public static Results<JsonBytesResult, JsonHttpResult<ErrorResponse>> GetPack(
        string pack, string? language, HttpResponse response, ContentLibrary library,
        IOptions<ContentServerOptions> options, ILogger<ContentLibrary> logger)
    {
        if (Check(pack, language, response) is { } error)
            return error;
        return ToResult(library.GetPack(pack, language!), $"no level pack \"{pack}\" in language \"{language}\"", response, options.Value, logger);
    }

    public static Results<JsonBytesResult, JsonHttpResult<ErrorResponse>> GetMediaList(
        string key, string? language, HttpRequest request, ContentLibrary library,
        IOptions<ContentServerOptions> options, ILogger<ContentLibrary> logger)
    {
        if (Check(key, language, request.HttpContext.Response) is { } error)
            return error;
        var answer = library.GetMediaList(key, language!, RequestAddresses.BaseAddress(request, options.Value));
        return ToResult(answer, $"no content \"{key}\" in language \"{language}\"", request.HttpContext.Response, options.Value, logger);
    }

    static JsonHttpResult<ErrorResponse>? Check(string key, string? language, HttpResponse response)
    {
        response.Headers.CacheControl = CachePolicies.NoStore;
        if (!ContentNames.Key().IsMatch(key))
            return ApiErrors.BadRequest("the key may hold only letters, digits, '_' and '-' (at most 64)");
        if (!ContentNames.IsLanguage(language))
            return ApiErrors.BadRequest("the query must give language=he, en or ru");
        return null;
    }

    static Results<JsonBytesResult, JsonHttpResult<ErrorResponse>> ToResult(
        ContentAnswer answer, string notFound, HttpResponse response, ContentServerOptions options, ILogger logger)
    {
        CachePolicies.ForContent(response, options, answer.Status == LookupStatus.Found);
        switch (answer.Status)
        {
            case LookupStatus.Found:
                return new JsonBytesResult(answer.Json!);
            case LookupStatus.NotFound:
                return ApiErrors.NotFound(notFound);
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
