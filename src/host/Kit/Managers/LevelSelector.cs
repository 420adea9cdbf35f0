using Borvi.Engine.Core;
using Borvi.Kit.Events;

namespace Borvi.Kit.Managers;

/// <summary>Opens a level by name (buttons, splash screens): through the level manager when the scene has one.</summary>
public class LevelSelector : Component
{
    public string levelName = "";

    public virtual void GoToLevel()
    {
        if (LevelManager.Instance is { } manager) manager.GotoLevel(levelName);
        else LoadingSceneManager.LoadScene(levelName);
    }

    public virtual void GoToNextLevel() => GoToLevel();

    /// <summary>Un-pauses and loads the open scene again.</summary>
    public virtual void RestartLevel()
    {
        KitEvent.Trigger(KitEventType.UnPause);
        LoadingSceneManager.LoadScene(GameEngine.Current.Scenes.ActiveScene.Name);
    }
}
