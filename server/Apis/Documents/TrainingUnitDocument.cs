using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>One unit: its text and the absolute addresses of its picture and sound on this server.</summary>
public sealed record TrainingUnitDocument(
    [property: JsonPropertyName("text")] string? Text = null,
    [property: JsonPropertyName("imagePath")] Uri? ImagePath = null,
    [property: JsonPropertyName("audioPath")] Uri? AudioPath = null,
    [property: JsonPropertyName("omitFromSet")] bool? OmitFromSet = null);
