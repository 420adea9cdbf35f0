using System.Collections;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Core;

/// <summary>
/// Base of everything attached to a scene object.
/// </summary>
/// <remarks>
/// Life-cycle order for one component:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time its object is active in the hierarchy (at once when added to an active object).</item>
/// <item><see cref="OnActivated"/>: each time it becomes enabled while its object is active (right after <see cref="OnCreated"/> the first time).</item>
/// <item><see cref="OnStart"/>: once, at the start of the first frame in which it is live, before any <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnPhysicsStep"/> per fixed step, then <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> per frame, while live.</item>
/// <item>Trigger and collision calls, raised by the physics once per physics step.</item>
/// <item><see cref="OnDeactivated"/>: when disabled or its object leaves the active hierarchy; also before destruction.</item>
/// <item><see cref="OnDestroyed"/>: once, when destroyed (only if <see cref="OnCreated"/> ran).</item>
/// </list>
/// Activating an object runs these calls on its components first, then on its active children, depth first.
/// Destroys are applied at the end of the frame, so destroying during an update does not disturb the loop.
/// Routines of a component stop when its object is deactivated or it is destroyed.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    // Kept beside the object so a frame call reaching its transform does not load the object first.
    private Transform? _transform;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal GameObject? GameObjectOrNull => _gameObject;
    public Transform Transform => _transform ?? GameObject.Transform;
    public string Name => _gameObject?.Name ?? GetType().Name;

    public bool IsCreated { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool IsActivatedState { get; private set; }

    /// <summary>Whether this component takes its calls. Changing it runs the activation or deactivation call.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !_gameObject.ActiveInHierarchy) return;
            if (value) HandleObjectActivated();
            else Deactivate();
        }
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && (_gameObject?.ActiveInHierarchy ?? false);

    internal bool IsLive => IsActivatedState && IsStarted && !IsDestroyed;


    protected virtual void OnCreated() { }
    protected virtual void OnActivated() { }
    protected virtual void OnStart() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Another collider entered this object's trigger area (or this trigger entered another's).</summary>
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    public virtual void OnTriggerStay(Physics.Collider other) { }
    public virtual void OnTriggerExit(Physics.Collider other) { }
    public virtual void OnCollisionEnter(Physics.Collision collision) { }
    public virtual void OnCollisionStay(Physics.Collision collision) { }
    public virtual void OnCollisionExit(Physics.Collision collision) { }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.Transform;
    }

    internal void HandleObjectActivated()
    {
        // A call earlier in the same activation may have deactivated or destroyed the object.
        if (IsDestroyed || _gameObject is null || !_gameObject.ActiveInHierarchy) return;
        var engine = GameEngine.Current;
        if (!IsCreated)
        {
            IsCreated = true;
            engine.Scenes.Register(this);
            Guard(LifeCall.Created);
            if (IsDestroyed || !_gameObject.ActiveInHierarchy) return;
        }
        if (!_enabled || IsActivatedState) return;
        IsActivatedState = true;
        Guard(LifeCall.Activated);
    }

    internal void HandleObjectDeactivated()
    {
        GameEngine.CurrentOrNull?.Scheduler.StopAll(this);
        if (IsActivatedState) Deactivate();
    }

    private void Deactivate()
    {
        if (!IsActivatedState) return;
        IsActivatedState = false;
        Guard(LifeCall.Deactivated);
    }

    internal void InvokeStartIfNeeded()
    {
        if (IsStarted || !IsActivatedState || IsDestroyed) return;
        IsStarted = true;
        Guard(LifeCall.Start);
    }

    // The per-frame calls catch inline rather than through Guard: a delegate per call per frame adds up.
    internal void InvokePhysicsStep()
    {
        try { OnPhysicsStep(); }
        catch (Exception ex) { Report(ex, nameof(OnPhysicsStep)); }
    }

    internal void InvokeUpdate()
    {
        try { OnUpdate(); }
        catch (Exception ex) { Report(ex, nameof(OnUpdate)); }
    }

    internal void InvokeLateUpdate()
    {
        try { OnLateUpdate(); }
        catch (Exception ex) { Report(ex, nameof(OnLateUpdate)); }
    }

    internal void DestroyNow(bool fromObject)
    {
        if (IsDestroyed) return;
        if (!fromObject) Deactivate();
        IsDestroyed = true;
        var engine = GameEngine.CurrentOrNull;
        if (IsCreated) engine?.Scenes.NoteDestroyed(this);
        engine?.Scheduler.StopAll(this);
        engine?.Scheduler.CancelInvokes(this);
        if (IsCreated) Guard(LifeCall.Destroyed);
        if (!fromObject) _gameObject?.RemoveComponentInternal(this);
    }

    private enum LifeCall { Created, Activated, Start, Deactivated, Destroyed }

    /// <summary>A failing life-cycle call is logged with its component and object and does not stop the frame.</summary>
    // By name rather than through a delegate: building a large scene makes several of these calls an object.
    private void Guard(LifeCall call)
    {
        try
        {
            switch (call)
            {
                case LifeCall.Created: OnCreated(); break;
                case LifeCall.Activated: OnActivated(); break;
                case LifeCall.Start: OnStart(); break;
                case LifeCall.Deactivated: OnDeactivated(); break;
                case LifeCall.Destroyed: OnDestroyed(); break;
            }
        }
        catch (Exception ex) { Report(ex, "On" + call); }
    }

    private void Report(Exception ex, string what) =>
        GameEngine.CurrentOrNull?.Log.Exception(ex, $"{GetType().Name}.{what} on '{Name}'");

    // ---- Routines and delayed operations ----

    /// <summary>Starts a resumable routine owned by this component; it is stepped once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => GameEngine.Current.Scheduler.Start(this, routine, name);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo?> s_operations = new();

    /// <summary>The named parameterless method of a component type, looked up once per type and name.</summary>
    internal static System.Reflection.MethodInfo? ParameterlessOperation(Type type, string name) =>
        s_operations.GetOrAdd((type, name), static key => key.Item1.GetMethod(key.Item2,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes));

    /// <summary>Starts the routine returned by the named parameterless method of this component.</summary>
    public Routine StartRoutine(string methodName)
    {
        var method = ParameterlessOperation(GetType(), methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        var routine = (IEnumerator)(method.Invoke(this, null) ?? throw new InvalidOperationException($"{methodName} returned no routine."));
        return StartRoutine(routine, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) GameEngine.Current.Scheduler.Stop(routine);
    }

    public void StopRoutine(string name) => GameEngine.Current.Scheduler.Stop(this, name);

    public void StopAllRoutines() => GameEngine.Current.Scheduler.StopAll(this);

    /// <summary>Calls the named parameterless operation of this component after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => GameEngine.Current.Scheduler.Invoke(this, methodName, delay);

    public void CancelInvoke(string methodName) => GameEngine.Current.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => GameEngine.Current.Scheduler.CancelInvokes(this);

    public bool IsInvoking(string methodName) => GameEngine.Current.Scheduler.IsInvoking(this, methodName);

    // ---- Conveniences ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        _gameObject = null;
        _transform = null;
        if (this is Rendering.SpriteRenderer sprite) sprite.IndexState = Rendering.SpriteRenderer.NotIndexed;
        IsCreated = false;
        IsStarted = false;
        IsDestroyed = false;
        IsActivatedState = false;
    }
}
