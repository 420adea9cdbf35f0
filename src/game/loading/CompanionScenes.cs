using Borvi.Engine.Core;
using Borvi.Engine.Scenes;

namespace BorviGame;

/// <summary>
/// Scenes a level brings along beside itself when it opens (its interface and pop-ups, the game's lasting
/// services), so every level map shares one authored copy of them.
/// </summary>
public class CompanionScenes : Component
{
    public List<string> scenes = new();

    /// <summary>Whether every companion scene is in (loaded, or missing and warned about).</summary>
    public bool AllLoaded => scenes.All(s => _missing.Contains(s) || GameEngine.Current.Scenes.IsLoaded(s));

    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    protected override void OnCreated()
    {
        var manager = GameEngine.Current.Scenes;
        foreach (var name in scenes)
        {
            if (manager.IsLoaded(name)) continue;
            if (manager.Source is { } source && !source.Exists(name))
            {
                GameEngine.Current.Log.Warning($"The level '{GameObject.Scene?.Name}' names a companion scene '{name}' that does not exist.");
                _missing.Add(name);
                continue;
            }
            manager.LoadScene(name, SceneLoadMode.Additive);
        }
    }
}
