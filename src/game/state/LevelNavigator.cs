using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>The go-to-level, next-level and restart buttons of menus and pop-ups.</summary>
public class LevelNavigator : LevelSelector
{
    public string LevelName
    {
        get => levelName;
        set => levelName = value ?? "";
    }

    /// <summary>Starts afresh at <see cref="LevelName"/>: the pack's run is emptied and practice mode left.</summary>
    public override void GoToLevel()
    {
        LevelTracker.ResetLevels();
        LevelTracker.IsPracticeMode = false;
        LevelTransitionHelper.Open(LevelName);
    }

    public override void GoToNextLevel()
    {
        if (!LevelTracker.IsPracticeMode)
        {
            var next = LevelMetrics.Instance?.nextLevel;
            if (string.IsNullOrEmpty(next)) GameEngine.Current.Log.Warning("There is no next level and menu for current level!");
            else LevelTransitionHelper.Open(next);
            return;
        }

        var found = false;
        var suggestion = LevelsCatalog.Instance?.SuggestNextLevel(LevelTracker.CurrentLevel, out found);
        if (LevelTracker.CurrentLevel is { } current)
        {
            // After a victory the tracker has already moved on to the pack's next level.
            LevelTransitionHelper.Open(current);
            return;
        }
        if (!found || suggestion is null)
        {
            GameEngine.Current.Log.Warning("There is no next level and menu for current level!");
            return;
        }
        LevelTransitionHelper.Open(suggestion);
    }

    public override void RestartLevel()
    {
        if (LevelTracker.IsPracticeMode && LevelTracker.CurrentLevel is { } current)
        {
            KitEvent.Trigger(KitEventType.UnPause);
            LevelTransitionHelper.Open(current);
        }
        else GameUtils.RestartLevel();
    }
}
