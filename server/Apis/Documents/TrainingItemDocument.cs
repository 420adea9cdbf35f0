using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>One item of a training set: what is shown, what answers it and what does not.</summary>
public sealed record TrainingItemDocument(
    [property: JsonPropertyName("displaySet")] IReadOnlyList<TrainingUnitDocument> DisplaySet,
    [property: JsonPropertyName("matchSet")] IReadOnlyList<TrainingUnitDocument> MatchSet,
    [property: JsonPropertyName("negativeSet")] IReadOnlyList<TrainingUnitDocument>? NegativeSet = null);
