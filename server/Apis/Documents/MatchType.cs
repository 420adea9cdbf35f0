using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>Which part of the shown units an answer must match.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<MatchType>))]
public enum MatchType
{
    FirstItem,
    LastItem,
    MiddleItem,
    FullSet,
    AnyItem,
    MissingItem,
}
