using Borvi.Engine.Core;
using Borvi.Engine.Scenes;

namespace BorviGame.Tests.State;

/// <summary>Scenes made in code: every name given exists, and each load is counted.</summary>
internal sealed class CodeScenes(params string[] names) : ISceneSource
{
    public List<string> Loaded { get; } = new();

    public bool Exists(string sceneName) => names.Contains(sceneName);

    public void Populate(Scene scene)
    {
        Loaded.Add(scene.Name);
        _ = new GameObject(scene.Name + " root");
    }
}
