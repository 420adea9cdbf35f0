using System.Text.Json.Nodes;
using BorviGame;

namespace DTOs;

/// <summary>The age choice the age screen sends.</summary>
public sealed class AgeTrackerDtoUpstream
{
    public LanguageKey Language;
    public AgeValue Age;

    /// <summary>"language" then "age", both as value names, not numbers.</summary>
    public JsonObject AsJsonObject() => new()
    {
        ["language"] = Language.ToString(),
        ["age"] = Age.ToString(),
    };
}
