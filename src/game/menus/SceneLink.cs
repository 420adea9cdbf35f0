using Borvi.Engine.Core;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>A button that opens another screen.</summary>
public class SceneLink : Component
{
    public string scene = "";

    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(Open);

    public void Open()
    {
        if (scene.Length > 0) LoadingSceneManager.LoadScene(scene);
    }
}
