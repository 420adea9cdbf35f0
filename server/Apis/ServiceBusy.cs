using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Borvi.Server.Apis;

/// <summary>503 with Retry-After: the server cannot take the request now, and the client may send it again shortly.</summary>
public sealed class ServiceBusy(string message) : ErrorResult(StatusCodes.Status503ServiceUnavailable, message), IEndpointMetadataProvider
{
    /// <summary>Seconds to wait, sent as Retry-After: the writer commits a batch within milliseconds.</summary>
    public const string RetryAfterSeconds = "1";

    protected override void AddHeaders(HttpResponse response) => response.Headers.RetryAfter = RetryAfterSeconds;

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Describe(builder, StatusCodes.Status503ServiceUnavailable);
}
