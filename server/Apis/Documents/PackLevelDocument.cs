using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>One level of a pack: the content key of its training set and how it is listed.</summary>
public sealed record PackLevelDocument(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("contentKey")] string ContentKey,
    [property: JsonPropertyName("language")] ContentLanguage Language,
    [property: JsonPropertyName("chapter")] string Chapter,
    [property: JsonPropertyName("forceEnabled")] bool ForceEnabled,
    [property: JsonPropertyName("isPracticeLevel")] bool IsPracticeLevel,
    [property: JsonPropertyName("sectionKey")] string? SectionKey = null,
    [property: JsonPropertyName("title")] string? Title = null);
