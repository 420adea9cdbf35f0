using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>A section of a level pack with its levels.</summary>
public sealed record PackSectionDocument(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("localizedTitle")] string LocalizedTitle,
    [property: JsonPropertyName("content")] IReadOnlyList<PackLevelDocument> Content);
