using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

public static class GameUtils
{
    /// <summary>Whether the game runs on a phone (either of the two phone platforms).</summary>
    public static bool IsMobile() => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>Un-pauses and loads the active scene again through the loading screen.</summary>
    public static void RestartLevel()
    {
        KitEvent.Trigger(KitEventType.UnPause);
        LoadingSceneManager.LoadScene(GameEngine.Current.Scenes.ActiveScene.Name);
    }
}
