using System.Text.Json.Serialization;

namespace Borvi.Server.Apis.Documents;

/// <summary>The language names the age screen sends.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ProfileLanguage>))]
public enum ProfileLanguage
{
    Hebrew,
    English,
    Russian,
}
