using BorviGame.Catalog;

namespace BorviGame;

/// <summary>The saved progress record: every level's progress and every level configuration the catalog delivered.</summary>
public sealed class GameDataStore
{
    /// <summary>Progress by level name; names compare exactly.</summary>
    public Dictionary<string, LevelInfo> Levels { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Level configurations by content key; the last delivery wins.</summary>
    public Dictionary<string, Level> LevelsConfigs { get; set; } = new(StringComparer.Ordinal);
    public bool GuestUser { get; set; } = true;
}
