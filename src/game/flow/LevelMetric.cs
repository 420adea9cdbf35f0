namespace BorviGame;

/// <summary>One entry of a level's scoring table: the stars it gives when time, points and health meet its targets.</summary>
public sealed class LevelMetric
{
    public string title = "";
    /// <summary>Upper bound on the level time, in seconds.</summary>
    public int targetTime = 300;
    /// <summary>Lower bound on the points earned in the level.</summary>
    public int targetScore;
    /// <summary>Lower bound on the player's health at the end.</summary>
    public int targetHealth;
    /// <summary>Creatures to collect (read by the monster counter).</summary>
    public int targetNPCCount = 10;
    public int metricScore;

    public bool CheckIfApplicable(int playerTime, int playerScore, int playerHealth) =>
        targetTime >= playerTime && playerScore >= targetScore && playerHealth >= targetHealth;
}
