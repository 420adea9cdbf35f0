/*
 * Sends one media file by passing its path and content type to the framework's physical-file
 * result, which does the writing when the endpoint executes this object.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Metadata;

namespace Borvi.Server.Apis;

/// <summary>A media file sent from disk; its metadata names the picture and sound types the server sends.</summary>
public sealed class MediaFileResult(string path, string contentType) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IEndpointMetadataProvider
{
    readonly PhysicalFileHttpResult _file = TypedResults.PhysicalFile(path, contentType);

    public int? StatusCode => StatusCodes.Status200OK;

    public string ContentType => contentType;

    public Task ExecuteAsync(HttpContext httpContext) => _file.ExecuteAsync(httpContext);

    /// <summary>
    /// Runs when the endpoint is built, before any file is chosen, so it lists all four types.
    /// </summary>
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(Stream),
            ["image/png", "image/jpeg", "audio/wav", "audio/ogg"]));
}
