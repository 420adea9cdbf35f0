using System.Globalization;
using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>The high score of each level, kept in the preferences under the level's name; resets the points at every level start.</summary>
public class HighScoreManager : PersistentSingleton<HighScoreManager>
{
    private readonly Action<KitEvent> _onKitEvent;

    public HighScoreManager() => _onKitEvent = OnKitEvent;

    protected override bool RenameToClassName => true;

    public void SetHightScore(string levelName, int score) => PreferencesManager.Set(levelName, score);

    /// <summary>Stores the score under the active scene's name and reports it.</summary>
    public void SetHightScore(int score)
    {
        SetHightScore(GameEngine.Current.Scenes.ActiveScene.Name, score);
        TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.new_high_score, "score", score.ToString(CultureInfo.InvariantCulture));
    }

    public int GetHighScore(string levelName) => PreferencesManager.GetInt(levelName);

    public int GetHighScore() => GetHighScore(GameEngine.Current.Scenes.ActiveScene.Name);

    protected override void OnActivated() => EventBus.AddListener(_onKitEvent);

    protected override void OnDeactivated() => EventBus.RemoveListener(_onKitEvent);

    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType == KitEventType.LevelStart) GameManager.Instance?.SetPoints(0);
    }
}
