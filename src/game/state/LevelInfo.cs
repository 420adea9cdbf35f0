using System.Text.Json.Serialization;

namespace BorviGame;

/// <summary>The progress of one level: unlocked, won, and the last recorded result.</summary>
public sealed class LevelInfo
{
    public string? LevelConfigKey { get; set; }
    public string? LevelName { get; set; }
    /// <summary>Points of the last recorded result (not the best).</summary>
    public int MaxScore { get; set; }
    /// <summary>Time of the last recorded result, in game-timer ticks.</summary>
    public int LevelTime { get; set; }
    public int StarRating { get; set; }
    public int PlayerHealth { get; set; }
    public bool Completed { get; set; }
    public bool Enabled { get; set; }

    public LevelInfo(string levelName, int maxScore)
    {
        LevelName = levelName;
        MaxScore = maxScore;
    }

    public LevelInfo(string levelKey, string levelName, int maxScore) : this(levelName, maxScore) =>
        LevelConfigKey = levelKey?.Trim().ToLowerInvariant();

    [JsonConstructor]
    private LevelInfo() { }
}
