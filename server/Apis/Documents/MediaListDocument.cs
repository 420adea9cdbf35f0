using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>The absolute addresses of the media files of a content key, in first-use order.</summary>
public sealed record MediaListDocument([property: JsonPropertyName("fileList")] IReadOnlyList<Uri> FileList);
