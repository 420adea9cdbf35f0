using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Borvi.Server.Apis;

/// <summary>
/// A ready JSON answer written straight to the response: the bytes are made once per content file and address.
/// <typeparamref name="TDocument"/> is the form of those bytes, stated in the endpoint metadata for the API document.
/// </summary>
public sealed class JsonBytesResult<TDocument>(byte[] json) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IEndpointMetadataProvider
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

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(TDocument), [JsonContentType]));
}
