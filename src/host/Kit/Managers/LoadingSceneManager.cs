using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Engine.Timing;

namespace Borvi.Kit.Managers;

/// <summary>
/// Loads a scene by name behind the loading screen: the scene "LoadingScreen" opens first (when there is one),
/// and its loading-scene manager then opens the wanted scene once the minimum showing time has passed.
/// </summary>
public class LoadingSceneManager : Component
{
    public const string LoadingScreenSceneName = "LoadingScreen";

    /// <summary>Seconds the loading screen shows at least, in real time.</summary>
    public float minimumLoadingTime = 0.5f;

    // The engine's scene the loading screen is on its way to.
    private sealed class Pending { public string? Scene; }

    private static Pending Target => GameEngine.Current.Services.GetOrCreate<Pending>();

    /// <summary>The scene the loading screen is on its way to.</summary>
    public static string? SceneToLoad => GameEngine.CurrentOrNull?.Services.Get<Pending>()?.Scene;

    /// <summary>Starts loading <paramref name="sceneToLoad"/>; an unknown name is reported and nothing changes.</summary>
    public static void LoadScene(string sceneToLoad)
    {
        var scenes = GameEngine.Current.Scenes;
        if (scenes.Source is { } source && !source.Exists(sceneToLoad))
        {
            GameEngine.Current.Log.Error($"No scene named '{sceneToLoad}' to load.");
            return;
        }
        if (scenes.Source is { } s && s.Exists(LoadingScreenSceneName) && sceneToLoad != LoadingScreenSceneName)
        {
            Target.Scene = sceneToLoad;
            scenes.LoadScene(LoadingScreenSceneName);
            return;
        }
        scenes.LoadScene(sceneToLoad);
    }

    protected override void OnStart()
    {
        if (SceneToLoad is { } target) StartRoutine(LoadAfterMinimum(target));
    }

    private IEnumerator LoadAfterMinimum(string target)
    {
        yield return new WaitRealSeconds(minimumLoadingTime);
        Target.Scene = null;
        GameEngine.Current.Scenes.LoadScene(target, SceneLoadMode.Single);
    }
}
