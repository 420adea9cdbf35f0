using System.Text.Json.Serialization;

namespace Borvi.Server.Apis;

/// <summary>The languages content is served in, written as their codes.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ContentLanguage>))]
public enum ContentLanguage
{
    [JsonStringEnumMemberName("he")]
    Hebrew,

    [JsonStringEnumMemberName("en")]
    English,

    [JsonStringEnumMemberName("ru")]
    Russian,
}
