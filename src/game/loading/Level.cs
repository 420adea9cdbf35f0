using System.Text.Json.Serialization;

namespace BorviGame.Catalog;

/// <summary>One level of a level pack, as the game keeps it.</summary>
public sealed record Level
{
    [JsonConstructor]
    public Level(string? Key, string? ContentKey, string? Title, bool IsPractice, bool ForceEnabled)
    {
        this.Key = Key;
        this.ContentKey = ContentKey;
        this.Title = Title;
        this.IsPractice = IsPractice;
        this.ForceEnabled = ForceEnabled;
    }

    public Level(DTOs.Content content)
        : this(content.Id, content.ContentKey, content.Title, content.IsPracticeLevel, content.ForceEnabled) { }

    /// <summary>The server's record identifier.</summary>
    public string? Key { get; }
    /// <summary>The level's content key: its progress name, training set, media and scene name.</summary>
    public string? ContentKey { get; }
    public string? Title { get; }
    /// <summary>Played in the shared practice level.</summary>
    public bool IsPractice { get; }
    /// <summary>Always playable, unlocked without progress.</summary>
    public bool ForceEnabled { get; }
}
