/*
 * Maps three GET routes that differ only in the lookup they hand to one shared method. That method
 * checks the name and language, works out the base address, runs the lookup and turns its status
 * into an answer with a matching cache header. The JSON bytes come ready from the content library;
 * the document types only describe them in the endpoint metadata.
 */
using System.ComponentModel.DataAnnotations;
using Borvi.Server.Apis.Documents;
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
        // The lookup runs only after Serve has accepted the language, which is what language!
        // relies on here and in the other two routes.
        group.MapGet("/v1/content/get/{key}", (string key, [AllowedValues("he", "en", "ru")] string? language, HttpRequest request) =>
                Serve<TrainingSetDocument>(key, language, request, options.Value, logger, "training set",
                    baseAddress => library.GetTrainingSet(key, language!, baseAddress)))
            .WithName("GetTrainingSet")
            .WithSummary("The training set of a content key in one language; media names are absolute addresses on this server.");
        // The base address is ignored because a pack's sections and levels hold no media
        // addresses. "/content/chapter/media" also fits the media route below, but the literal
        // segment wins, so it asks for the pack "media".
        group.MapGet("/content/chapter/{pack}", (string pack, [AllowedValues("he", "en", "ru")] string? language, HttpRequest request) =>
                Serve<IReadOnlyList<PackSectionDocument>>(pack, language, request, options.Value, logger, "level pack",
                    _ => library.GetPack(pack, language!)))
            .WithName("GetLevelPack")
            .WithSummary("The sections of a level pack, each with its levels.");
        group.MapGet("/content/{key}/media", (string key, [AllowedValues("he", "en", "ru")] string? language, HttpRequest request) =>
                Serve<MediaListDocument>(key, language, request, options.Value, logger, "content",
                    baseAddress => library.GetMediaList(key, language!, baseAddress)))
            .WithName("GetMediaList")
            .WithSummary("The absolute addresses of the media files of a content key, as {\"fileList\": [...]}.");
        return app;
    }

    /// <summary>Checks the name and language, then answers with what <paramref name="lookup"/> finds for this request's base address.</summary>
    static Results<JsonBytesResult<TDocument>, BadRequest<ErrorResponse>, NotFound<ErrorResponse>, ServerError> Serve<TDocument>(
        string name, string? language, HttpRequest request, ContentServerOptions options, ILogger logger, string what,
        Func<string, ContentAnswer> lookup)
    {
        var response = request.HttpContext.Response;
        // Checked before the lookup, so only names of the permitted form reach the library or are
        // repeated in the not-found message.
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

        // Built from the request unless a public address is configured, so the media addresses in
        // the answer can differ between clients that use different hosts.
        var answer = lookup(RequestAddresses.BaseAddress(request, options));
        // Set before the switch so it covers all three outcomes: only a found document gets the
        // max-age, while a missing or damaged one gets no-store and is asked for again.
        CachePolicies.ForContent(response, options, answer.Status == LookupStatus.Found);
        switch (answer.Status)
        {
            case LookupStatus.Found:
                return new JsonBytesResult<TDocument>(answer.Json!);
            case LookupStatus.NotFound:
                return ApiErrors.NotFound($"no {what} \"{name}\" in language \"{language}\"");
            // Any status other than found or not found ends here. The problem's details go to the
            // log only, and the client gets a fixed text.
            default:
                logger.LogError("Content file rejected: {Problem}", answer.Problem);
                return new ServerError("the content file on the server is damaged");
        }
    }
}
