using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>The age choices of the age screen.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AgeGroup>))]
public enum AgeGroup
{
    [JsonStringEnumMemberName("age5")]
    Age5,

    [JsonStringEnumMemberName("age6")]
    Age6,

    [JsonStringEnumMemberName("age8_plus")]
    Age8Plus,
}
