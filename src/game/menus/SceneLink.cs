using Borvi.Engine.Core;
using Borvi.Engine.UI;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>A button that opens another screen.</summary>
public class SceneLink : Component
{
    public string scene = "";

    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(Open);

    public void Open()
    {
        if (scene.Length == 0) return;
        GameEngine.Current.Services.GetOrCreate<MenuHistory>().Opener = GameEngine.Current.Scenes.ActiveScene.Name;
        // Chosen from a pop-up over a paused level, the next screen runs.
        KitEvent.Trigger(KitEventType.UnPause);
        LoadingSceneManager.LoadScene(scene);
    }
}

/// <summary>The screen that opened the one shown (settings opened from the levels goes back to the levels).</summary>
public sealed class MenuHistory
{
    public string? Opener;
}

/// <summary>The back button of a menu screen: the same step back as Esc.</summary>
public class BackButton : Component
{
    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(() => GetComponentInParent<MenuScreen>()?.Back());
}

/// <summary>The failure pop-up's "again": the level from its start.</summary>
public class RestartButton : Component
{
    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(GameUtils.RestartLevel);
}
