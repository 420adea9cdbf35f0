using Borvi.Engine.Core;

namespace Borvi.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    // The list keeps the roots' order; the set answers membership, so adding many objects stays linear.
    // A removed root leaves a gap in the list that is swept out before the list is next read, so taking
    // every root out one by one (an unload) is linear too.
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    private int _removed;

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            Sweep();
            return _roots;
        }
    }

    internal void AddRoot(GameObject obj)
    {
        // Sweep first: a root taken out and put back before the sweep must not keep its old place as well.
        Sweep();
        if (_rootSet.Add(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (!_rootSet.Remove(obj)) return;
        if (_removed == 0 && _roots.Count > 0 && ReferenceEquals(_roots[^1], obj)) _roots.RemoveAt(_roots.Count - 1);
        else _removed++;
    }

    internal int RootIndexOf(GameObject obj)
    {
        Sweep();
        return _roots.IndexOf(obj);
    }

    private void Sweep()
    {
        if (_removed == 0) return;
        _roots.RemoveAll(o => !_rootSet.Contains(o));
        _removed = 0;
    }

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in RootObjects.ToArray())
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

/// <summary>Builds a scene's objects from its data. The scene-file loader is one; tests may supply their own.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);
    /// <summary>Creates the scene's objects inside <paramref name="scene"/>, inactive calls deferred; throws on bad data.</summary>
    void Populate(Scene scene);
}
