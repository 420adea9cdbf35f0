using Borvi.Server.Content;
using Borvi.Server.Hosting;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Borvi.Server.Apis;

/// <summary>The media files (pictures and sounds) that training sets and media lists point at.</summary>
public static class MediaApi
{
    public const string PathPrefix = "/media";

    public static IEndpointRouteBuilder MapMediaApi(this IEndpointRouteBuilder app)
    {
        // Finding and opening the file touch the disk, which must not hold up the socket thread.
        app.MapGroup(PathPrefix).OffTheSocketThread().WithTags("Content")
            .MapGet("/{fileName}", GetMedia)
            .WithName("GetMedia")
            .WithSummary("One media file by its plain file name.");
        return app;
    }

    public static Results<MediaFileResult, BadRequest<ErrorResponse>, NotFound<ErrorResponse>> GetMedia(
        string fileName, HttpResponse response, ContentLibrary library, IOptions<ContentServerOptions> options)
    {
        if (!ContentNames.MediaFile().IsMatch(fileName))
        {
            CachePolicies.ForContent(response, options.Value, found: false);
            return ApiErrors.BadRequest("a media name is one plain file name ending in .png, .jpg, .wav or .ogg");
        }
        var path = library.FindMedia(fileName);
        CachePolicies.ForContent(response, options.Value, path is not null);
        if (path is null)
            return ApiErrors.NotFound($"no media file \"{fileName}\"");
        return new MediaFileResult(path, ContentNames.MediaContentType(fileName));
    }
}
