using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Borvi.Server.Apis;

/// <summary>500: the server could not answer, for instance because a content file is damaged.</summary>
public sealed class ServerError(string message) : ErrorResult(StatusCodes.Status500InternalServerError, message), IEndpointMetadataProvider
{
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Describe(builder, StatusCodes.Status500InternalServerError);
}
