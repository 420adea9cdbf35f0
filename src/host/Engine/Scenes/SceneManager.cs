using Borvi.Engine.Core;

namespace Borvi.Engine.Scenes;

/// <summary>Open scenes, loading and unloading, object search and the update registry.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeptAcrossLoads";

    private readonly GameEngine _engine;
    private readonly List<Scene> _scenes = new();
    private readonly Scene _persistent;
    // Every created component, in creation order; and, in the same order, the ones still to start and the ones
    // whose type has each per-frame call. A frame walks only the lists it needs: at tens of thousands of
    // components each walk costs a pass over memory that no longer fits the caches.
    private readonly List<Component> _registry = new();
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _physicsStepCallers = new();
    private readonly List<Component> _updateCallers = new();
    private readonly List<Component> _lateUpdateCallers = new();
    private bool _componentsDestroyed;
    // What the renderer draws, apart from the sprites (which it finds through the index), in creation order.
    // Each with when it was first activated (counted with the sprites'): drawing breaks ties in this order.
    private readonly List<(Component component, long order)> _drawn = new();
    private long _registered;
    private readonly List<SceneLoadOperation> _pendingLoads = new();
    private readonly List<string> _pendingUnloads = new();
    private readonly HashSet<GameObject> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private readonly List<(object target, float due)> _timedDestroys = new();
    private Scene? _populating;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        _persistent = new Scene(PersistentSceneName, persistent: true) { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        _scenes.Add(ActiveScene);
    }

    /// <summary>The source of scene data by name (the scene-file loader in a game).</summary>
    public ISceneSource? Source { get; set; }

    /// <summary>The scene new objects go into and that a single load replaces.</summary>
    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene => _persistent;

    /// <summary>Loaded scenes in load order (the kept-objects scene not included).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => _populating ?? ActiveScene;

    public Scene? GetScene(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetScene(name) is not null;

    /// <summary>Creates an empty scene at once (tests, tools). Additive unless it replaces the active one.</summary>
    public Scene CreateScene(string name, bool makeActive = true)
    {
        var scene = new Scene(name) { IsLoaded = true };
        _scenes.Add(scene);
        if (makeActive) ActiveScene = scene;
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_scenes.Contains(scene)) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Requests a load by name; it completes at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        _pendingLoads.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (start-up, tests). Throws when the scene data is bad.</summary>
    public Scene LoadSceneNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        Complete(op, rethrow: true);
        return op.Scene!;
    }

    /// <summary>Unloads a scene by name at the end of the frame. Answers false when no such scene is loaded.</summary>
    public bool UnloadScene(string name)
    {
        if (GetScene(name) is null) return false;
        _pendingUnloads.Add(name);
        return true;
    }

    /// <summary>
    /// Builds a scene's objects without opening it: no creation, activation or frame call runs, and the scene is in
    /// no list of open scenes. For checks of scene data; throws on bad data as a load would. Unload with <see cref="Discard"/>.
    /// </summary>
    public Scene BuildUnopened(string name)
    {
        if (Source is null || !Source.Exists(name)) throw new SceneLoadException($"No scene named '{name}'.");
        var scene = new Scene(name);
        _populating = scene;
        try { Source.Populate(scene); }
        catch
        {
            Discard(scene);
            throw;
        }
        finally { _populating = null; }
        return scene;
    }

    /// <summary>Destroys the objects of a scene built by <see cref="BuildUnopened"/>.</summary>
    public void Discard(Scene scene)
    {
        foreach (var o in scene.RootObjects.ToArray()) o.DestroyNow();
    }

    internal void CompletePendingLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var op in loads) Complete(op, rethrow: false);
    }

    private void Complete(SceneLoadOperation op, bool rethrow)
    {
        try
        {
            if (Source is null || !Source.Exists(op.SceneName))
                throw new SceneLoadException($"No scene named '{op.SceneName}'.");
            // Build first, calls deferred: a scene whose data is bad leaves the open scenes as they were.
            var scene = BuildUnopened(op.SceneName);
            if (op.Mode == SceneLoadMode.Single)
            {
                foreach (var s in _scenes.ToArray()) UnloadNow(s, replaceActive: false);
            }
            scene.IsLoaded = true;
            _scenes.Add(scene);
            if (op.Mode == SceneLoadMode.Single || _scenes.Count == 1) ActiveScene = scene;
            ActivateScene(scene);
            op.Scene = scene;
            op.IsDone = true;
            SceneLoaded?.Invoke(scene, op.Mode);
        }
        catch (Exception ex)
        {
            op.Error = ex.Message;
            op.IsDone = true;
            if (rethrow) throw;
            _engine.Log.Error($"Scene '{op.SceneName}' failed to load: {ex.Message}");
        }
        if (_scenes.Count == 0)
        {
            ActiveScene = new Scene("Untitled") { IsLoaded = true };
            _scenes.Add(ActiveScene);
        }
        op.RaiseCompleted();
    }

    /// <summary>Runs creation and activation calls for every active object of a freshly populated scene.</summary>
    internal static void ActivateScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            if (root.ActiveSelf) root.RefreshActivation(false);
    }

    private void UnloadNow(Scene scene, bool replaceActive = true)
    {
        foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        SceneUnloaded?.Invoke(scene);
        if (ActiveScene == scene && replaceActive)
            ActiveScene = _scenes.LastOrDefault() ?? CreateScene("Untitled");
    }

    internal void UnloadEverything()
    {
        foreach (var s in _scenes.ToArray()) UnloadNow(s, replaceActive: false);
        foreach (var root in _persistent.RootObjects.ToArray()) root.DestroyNow();
    }

    internal void MoveToPersistent(GameObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.MoveToScene(_persistent);
    }

    // ---- Registry and per-frame passes ----

    /// <summary>Every sprite renderer created, by where it stands.</summary>
    public Rendering.SpriteIndex Sprites { get; } = new();

    /// <summary>Cameras, canvases, text labels, particle systems and tile layers created, in creation order (live or not).</summary>
    public IReadOnlyList<(Component component, long order)> DrawnBesideSprites => _drawn;

    internal void Register(Component c)
    {
        if (c is Rendering.SpriteRenderer sprite)
        {
            sprite.DrawOrder = _registered++;
            Sprites.Add(sprite);
        }
        else if (c is Rendering.Camera or UI.Canvas or Text.TextLabel or Particles.ParticleSystem or Rendering.TileLayerRenderer) _drawn.Add((c, _registered++));
        _registry.Add(c);
        _unstarted.Add(c);
        var calls = FrameCalls.Of(c.GetType());
        if ((calls & FrameCall.PhysicsStep) != 0) _physicsStepCallers.Add(c);
        if ((calls & FrameCall.Update) != 0) _updateCallers.Add(c);
        if ((calls & FrameCall.LateUpdate) != 0) _lateUpdateCallers.Add(c);
    }

    /// <summary>A created component was destroyed; the lists drop it at the end of the frame (the sprite index at once).</summary>
    internal void NoteDestroyed(Component c)
    {
        _componentsDestroyed = true;
        if (c is Rendering.SpriteRenderer sprite) Sprites.Remove(sprite);
    }

    /// <summary>Counts components attached anywhere; a search that found nothing stays valid until it changes.</summary>
    internal long AttachedComponents { get; private set; }

    internal void NoteComponentAttached() => AttachedComponents++;

    internal void RunStarts()
    {
        // Components created by a start call wait for the next frame, as they always have.
        var count = _unstarted.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++) _unstarted[i].InvokeStartIfNeeded();
        _unstarted.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    internal void RunPhysicsSteps()
    {
        var list = _physicsStepCallers;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsLive) c.InvokePhysicsStep();
        }
    }

    internal void RunUpdates()
    {
        var list = _updateCallers;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsLive) c.InvokeUpdate();
        }
    }

    internal void RunLateUpdates()
    {
        var list = _lateUpdateCallers;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsLive) c.InvokeLateUpdate();
        }
    }

    /// <summary>Live components of every loaded scene (for systems such as physics and drawing).</summary>
    public IEnumerable<Component> LiveComponents()
    {
        foreach (var c in _registry)
            if (c.IsActivatedState && !c.IsDestroyed) yield return c;
    }

    internal void ScheduleDestroy(GameObject obj, float delay)
    {
        if (delay > 0) _timedDestroys.Add((obj, _engine.Time.Time + delay));
        else { obj.DestroyPending = true; _pendingObjectDestroys.Add(obj); }
    }

    internal void ScheduleDestroy(Component component, float delay)
    {
        if (delay > 0) _timedDestroys.Add((component, _engine.Time.Time + delay));
        else _pendingComponentDestroys.Add(component);
    }

    internal void ApplyPendingDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            var now = _engine.Time.Time + 1e-6f;
            for (var i = 0; i < _timedDestroys.Count; i++)
            {
                var (target, due) = _timedDestroys[i];
                if (due > now) continue;
                if (target is GameObject o) _pendingObjectDestroys.Add(o);
                else if (target is Component c) _pendingComponentDestroys.Add(c);
                _timedDestroys.RemoveAt(i--);
            }
        }
        // Destroy calls may destroy more; keep going until settled.
        for (var guard = 0; guard < 16 && (_pendingComponentDestroys.Count > 0 || _pendingObjectDestroys.Count > 0); guard++)
        {
            var comps = _pendingComponentDestroys.ToArray();
            _pendingComponentDestroys.Clear();
            foreach (var c in comps) c.DestroyNow(fromObject: false);
            var objs = _pendingObjectDestroys.ToArray();
            _pendingObjectDestroys.Clear();
            foreach (var o in objs) o.DestroyNow();
        }
        if (_pendingUnloads.Count > 0)
        {
            var names = _pendingUnloads.ToArray();
            _pendingUnloads.Clear();
            foreach (var name in names)
                if (GetScene(name) is { } s) UnloadNow(s);
        }
        if (_componentsDestroyed)
        {
            _componentsDestroyed = false;
            _registry.RemoveAll(static c => c.IsDestroyed);
            _unstarted.RemoveAll(static c => c.IsDestroyed);
            _physicsStepCallers.RemoveAll(static c => c.IsDestroyed);
            _updateCallers.RemoveAll(static c => c.IsDestroyed);
            _lateUpdateCallers.RemoveAll(static c => c.IsDestroyed);
            _drawn.RemoveAll(static d => d.component.IsDestroyed);
        }
    }

    // ---- Search ----

    private IEnumerable<Scene> SearchScenes() => _scenes.Append(_persistent);

    internal GameObject? FindObject(Func<GameObject, bool> match) => FindObjects(match).FirstOrDefault();

    internal IEnumerable<GameObject> FindObjects(Func<GameObject, bool> match, bool includeInactive = false)
    {
        foreach (var scene in SearchScenes().ToArray())
            foreach (var o in scene.AllObjects())
                if ((includeInactive || o.ActiveInHierarchy) && !o.IsDestroyed && match(o)) yield return o;
    }

    internal IEnumerable<T> FindComponents<T>(bool includeInactive) where T : class
    {
        foreach (var o in FindObjects(_ => true, includeInactive))
            foreach (var c in o.GetComponents<T>())
                if (includeInactive || c is not Component comp || comp.Enabled) yield return c;
    }
}

public class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);
