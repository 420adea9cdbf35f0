using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// Sets the shared practice level up for the practice content it is opened with: the content key from the
/// transition parameters (else the level tracker), the media download for it, and the level to go to next.
/// </summary>
public class PracticeLevelMessagingAdapter : Component
{
    public LoadContentScene? loadContentScene;
    public LevelMediaDownloader? levelMediaDownloader;

    protected override void OnStart()
    {
        var key = LevelTransitionParams.Instance?[MessagingConstants.EducationContentParam] ?? LevelTracker.PracticeKey;
        if (string.IsNullOrEmpty(key)) return;
        if (loadContentScene is not null) loadContentScene.contentKey = key;
        levelMediaDownloader?.StartLoadingMediaFiles();
        var next = NextLevelAfter(key);
        if (LevelMetrics.Instance is { } metrics) metrics.nextLevel = next ?? string.Empty;
    }

    /// <summary>The catalog's suggestion; when it knows none, the one by name.</summary>
    public static string? NextLevelAfter(string key)
    {
        if (LevelsCatalog.Instance is { } catalog)
        {
            var suggestion = catalog.SuggestNextLevel(key, out var found);
            if (found) return suggestion;
        }
        return LevelTransitionHelper.SuggestNextLevel(key);
    }
}
