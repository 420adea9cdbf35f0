using Borvi.Engine.Scenes;

namespace Borvi.Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and components.
/// A new object goes into the scene being loaded, else the active scene.
/// </summary>
public sealed class GameObject
{
    // Room for a few components made with the object, so they lie next to each other in memory rather than
    // either side of the list's first array: a frame reaching them all then loads fewer cache lines.
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, GameEngine.Current.Scenes.SceneForNewObjects) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through every parent.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Sets the active flag. Becoming active in the hierarchy runs, for this object and its children,
    /// the creation call (first time only) and the activation call on each enabled component;
    /// becoming inactive runs the deactivation calls.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActivation(was);
    }

    internal void RefreshActivation(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        if (now) PropagateActivated();
        else PropagateDeactivated();
    }

    private void PropagateActivated()
    {
        foreach (var c in _components.ToArray()) c.HandleObjectActivated();
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject._activeSelf) child.GameObject.PropagateActivated();
    }

    private void PropagateDeactivated()
    {
        foreach (var c in _components.ToArray()) c.HandleObjectDeactivated();
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject._activeSelf) child.GameObject.PropagateDeactivated();
    }

    /// <summary>Sets the initial active flag without running calls (scene loading, templates).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (scene loader, cloning). Runs its creation call when active.</summary>
    public Component AddComponent(Component component, bool runCalls = true)
    {
        if (component.GameObjectOrNull is not null) throw new InvalidOperationException("Component is already attached.");
        component.Attach(this);
        _components.Add(component);
        GameEngine.CurrentOrNull?.Scenes.NoteComponentAttached();
        if (runCalls && ActiveInHierarchy) component.HandleObjectActivated();
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type) => _components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>First component of the type on this object or a descendant (depth first), active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        Scene = scene;
        if (Transform.Parent is null) scene?.AddRoot(this);
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    /// <summary>
    /// Runs the deactivation calls over the tree (parents first, as deactivating does), then the
    /// destruction calls (children first), and detaches.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (ActiveInHierarchy) PropagateDeactivated();
        DestroyTree();
    }

    private void DestroyTree()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyTree();
        foreach (var c in _components.ToArray()) c.DestroyNow(fromObject: true);
        IsDestroyed = true;
        Transform.DetachForDestroy();
        Scene = null;
    }

    public override string ToString() => Name;

    // ---- Static conveniences over the running engine ----

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.Scenes.FindObject(o => o.Name == name);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindObject(o => o.CompareTag(tag));

    public static IEnumerable<GameObject> FindAllWithTag(string tag) => GameEngine.Current.Scenes.FindObjects(o => o.CompareTag(tag));

    /// <summary>Every component of the type on active objects of every loaded scene.</summary>
    public static IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scenes.FindComponents<T>(includeInactive);

    public static T? FindComponent<T>(bool includeInactive = false) where T : class => FindComponents<T>(includeInactive).FirstOrDefault();

    /// <summary>Copies a template object tree, optionally under a parent; references inside the tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent, GameEngine.Current.Scenes.SceneForNewObjects);

    /// <summary>Destroys the object (and its children) at the end of the frame, or after a delay in seconds.</summary>
    public static void Destroy(GameObject obj, float delay = 0f) => GameEngine.Current.Scenes.ScheduleDestroy(obj, delay);

    public static void Destroy(Component component, float delay = 0f) => GameEngine.Current.Scenes.ScheduleDestroy(component, delay);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void KeepAcrossLoads(GameObject obj) => GameEngine.Current.Scenes.MoveToPersistent(obj);
}
