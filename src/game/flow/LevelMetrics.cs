using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// Carries the saved points total into the level at start, and at victory scores the level in stars, saves the
/// points and the result, and unlocks the next level.
/// </summary>
public class LevelMetrics : SceneSingleton<LevelMetrics>
{
    public const string PointsKey = "points";

    public string nextLevel = "";
    public LevelMetric[] metrics = [];

    private int preLevelPoints;
    private bool pointsCarried;

    protected override void OnStart() => preLevelPoints = PreferencesManager.GetInt(PointsKey);

    protected override void OnUpdate()
    {
        // In the first frame, after every start: the level-start event (which sets the points to 0) has come by then.
        if (pointsCarried) return;
        pointsCarried = true;
        GameManager.Instance?.AddPoints(preLevelPoints);
    }

    public int GetMinNPCTarget() => metrics.Length == 0 ? 0 : metrics[0].targetNPCCount;

    /// <summary>The stars of the last entry whose targets the result meets (entries run from the easiest to the best); 0 when none does.</summary>
    public static int StarsFor(IReadOnlyList<LevelMetric> metrics, int levelTime, int earned, int health)
    {
        for (var i = metrics.Count - 1; i >= 0; i--)
            if (metrics[i].CheckIfApplicable(levelTime, earned, health)) return metrics[i].metricScore;
        return 0;
    }

    /// <summary>Scores and records the level; answers the stars given.</summary>
    public int UpdateMetrics()
    {
        var levelTime = GameTimer.Instance?.GetTime() ?? 0;
        var total = GameManager.Instance?.Points ?? 0;
        var earned = total - preLevelPoints;
        var health = PlatformKit.FirstPlayer()?.GetComponent<Health>()?.CurrentHealth ?? 0;

        var stars = StarsFor(metrics, levelTime, earned, health);

        PreferencesManager.Set(PointsKey, total);
        UIHelper.Instance?.starsUI?.UpdateUI(stars);
        GameData.Instance?.SaveLevelMetrics(earned, stars, levelTime, health);
        if (!string.IsNullOrEmpty(nextLevel)) GameData.Instance?.EnableLevel(nextLevel);
        return stars;
    }
}
