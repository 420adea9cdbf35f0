using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>The kind of challenge a training set is for.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SequenceType>))]
public enum SequenceType
{
    LetterMatch,
    ItemMatch,
    SequenceMatch,
    SentenceMatch,
}
