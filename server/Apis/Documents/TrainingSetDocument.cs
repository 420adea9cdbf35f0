using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>A training set as served: what the challenge asks and its items. Describes the answer; the bytes come from the content file.</summary>
public sealed record TrainingSetDocument(
    [property: JsonPropertyName("sequenceTypeText")] SequenceType SequenceTypeText,
    [property: JsonPropertyName("matchType")] MatchType MatchType,
    [property: JsonPropertyName("scene")] string Scene,
    [property: JsonPropertyName("trainingSet")] IReadOnlyList<TrainingItemDocument> TrainingSet,
    [property: JsonPropertyName("isTextSet")] bool? IsTextSet = null,
    [property: JsonPropertyName("repetitions")] int? Repetitions = null);
