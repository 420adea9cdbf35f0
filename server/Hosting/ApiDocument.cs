using System.ComponentModel.DataAnnotations;
using System.Reflection;
using System.Text.Json.Nodes;
using Borvi.Server.Apis;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Mvc.Infrastructure;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Borvi.Server.Hosting;

/// <summary>
/// The parts of the OpenAPI document that no single endpoint states: the access token every endpoint but the health check
/// needs, the document's title and the tags. Answers, their schemas and their statuses come from the endpoints' own results.
/// </summary>
public static class ApiDocument
{
    public const string SecuritySchemeName = "accessToken";

    static readonly Dictionary<string, string> TagDescriptions = new()
    {
        ["Content"] = "Training sets, level packs, media lists and the media files themselves.",
        ["Users"] = "Guest registration, the age choice and first-start language detection.",
        ["Tracking"] = "Analytics events sent by the game.",
        ["Settings"] = "Remote settings the game reads at start.",
        ["Health"] = "Whether the server is up.",
    };

    public static void Configure(OpenApiOptions options)
    {
        options.AddDocumentTransformer((document, _, _) =>
        {
            document.Info = new OpenApiInfo
            {
                Title = "Borvi content server",
                Version = ServerVersion.Current,
                Description = "Content, guest users and analytics for the Borvi reading game. Every request but GET /health needs a client "
                    + "access token in the x-access-token header; every error answer is {\"error\": \"...\"}.",
            };
            foreach (var server in document.Servers ?? [])
                server.Url = server.Url?.TrimEnd('/');
            document.Components ??= new OpenApiComponents();
            document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
            document.Components.SecuritySchemes[SecuritySchemeName] = new OpenApiSecurityScheme
            {
                Type = SecuritySchemeType.ApiKey,
                In = ParameterLocation.Header,
                Name = Security.AccessTokens.HeaderName,
                Description = "A client access token (an HS256 JWT signed with the server's key).",
            };
            document.Tags = new HashSet<OpenApiTag>(TagDescriptions.Select(tag => new OpenApiTag { Name = tag.Key, Description = tag.Value }));
            return Task.CompletedTask;
        });
        options.AddOperationTransformer((operation, context, _) =>
        {
            DescribeAllowedValues(operation, context);
            var anonymous = context.Description.ActionDescriptor.EndpointMetadata.OfType<IAllowAnonymous>().Any();
            operation.Security = anonymous
                ? []
                : [new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(SecuritySchemeName, context.Document)] = [] }];
            return Task.CompletedTask;
        });
    }

    /// <summary>
    /// A parameter limited by [AllowedValues] lists them as its enum, and is required: the handler refuses anything else,
    /// absence included.
    /// </summary>
    static void DescribeAllowedValues(OpenApiOperation operation, OpenApiOperationTransformerContext context)
    {
        foreach (var description in context.Description.ParameterDescriptions)
        {
            if (description.ParameterDescriptor is not IParameterInfoParameterDescriptor { ParameterInfo: var info }
                || info.GetCustomAttribute<AllowedValuesAttribute>() is not { } allowed)
                continue;
            var parameter = operation.Parameters?.OfType<OpenApiParameter>().FirstOrDefault(p => p.Name == description.Name);
            if (parameter is null)
                continue;
            parameter.Required = true;
            parameter.Schema = new OpenApiSchema
            {
                Type = JsonSchemaType.String,
                Enum = [.. allowed.Values.Select(value => JsonValue.Create(value?.ToString())!)],
            };
        }
    }

    /// <summary>
    /// States the answers every endpoint can give: 429 from the rate limit, 500 from the failure handler, and 401 unless the
    /// endpoint allows anonymous requests (the access-token check reads the same metadata).
    /// </summary>
    public static RouteGroupBuilder WithCommonAnswers(this RouteGroupBuilder group)
    {
        group.WithMetadata(
            new ProducesResponseTypeMetadata(StatusCodes.Status429TooManyRequests, typeof(ErrorResponse), ["application/json"]),
            new ProducesResponseTypeMetadata(StatusCodes.Status500InternalServerError, typeof(ErrorResponse), ["application/json"]));
        ((IEndpointConventionBuilder)group).Finally(endpoint =>
        {
            if (!endpoint.Metadata.OfType<IAllowAnonymous>().Any())
                endpoint.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status401Unauthorized, typeof(ErrorResponse), ["application/json"]));
        });
        return group;
    }
}
