using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Borvi.Server.Apis;

/// <summary>A refused request: 400 (a malformed name or body), 408 (a body that arrived too slowly) or 413 (a body too large).</summary>
public sealed class RequestRefused : ErrorResult, IEndpointMetadataProvider
{
    RequestRefused(int statusCode, string message) : base(statusCode, message)
    {
    }

    public static RequestRefused Invalid(string message) => new(StatusCodes.Status400BadRequest, message);

    public static RequestRefused TooSlow() => new(StatusCodes.Status408RequestTimeout, "the body arrived too slowly");

    public static RequestRefused TooLarge(long maxBytes) => new(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes");

    /// <summary>Framing Kestrel could not read, such as a broken chunk size.</summary>
    public static RequestRefused Unreadable() => new(StatusCodes.Status400BadRequest, "the body could not be read as sent");

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder)
    {
        Describe(builder, StatusCodes.Status400BadRequest);
        Describe(builder, StatusCodes.Status408RequestTimeout);
        Describe(builder, StatusCodes.Status413PayloadTooLarge);
    }
}
