using Borvi.Engine.Core;

namespace Borvi.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root)) yield return o;
    }

    private static IEnumerable<GameObject> Walk(GameObject obj)
    {
        yield return obj;
        foreach (var child in obj.Transform.Children.ToArray())
            foreach (var o in Walk(child.GameObject)) yield return o;
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode
{
    /// <summary>Unloads every open scene (except kept objects) and opens this one.</summary>
    Single,
    /// <summary>Opens this scene beside the open ones.</summary>
    Additive,
}

/// <summary>A scene load that completes in a later frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    /// <summary>Why the load failed, when it did.</summary>
    public string? Error { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Builds a scene's objects from its data. The scene-file loader is one; tests may supply their own.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);
    /// <summary>Creates the scene's objects inside <paramref name="scene"/>, inactive calls deferred; throws on bad data.</summary>
    void Populate(Scene scene);
}
