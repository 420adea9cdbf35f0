namespace Borvi.Engine.Core;

/// <summary>
/// A component whose first instance survives scene loads; later duplicates remove their objects
/// when created. Subclasses that override <see cref="OnCreated"/> call the base first and return when
/// <see cref="IsDuplicate"/> is set.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    public static T? Instance => GameEngine.CurrentOrNull?.Services.Get<Slot>()?.Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>Whether this instance is a duplicate that is removing itself.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Whether the object is renamed to the class name when it becomes the instance.</summary>
    protected virtual bool RenameToClassName => false;

    protected override void OnCreated()
    {
        var slot = GameEngine.Current.Services.GetOrCreate<Slot>();
        if (slot.Instance is { IsDestroyed: false } && slot.Instance != this)
        {
            IsDuplicate = true;
            // Deactivate first so neither this nor the other components of the duplicate run at all.
            GameObject.SetActive(false);
            GameObject.Destroy(GameObject);
            return;
        }
        slot.Instance = (T)this;
        if (RenameToClassName) GameObject.Name = typeof(T).Name;
        if (Transform.Parent is null) GameObject.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (GameEngine.CurrentOrNull?.Services.Get<Slot>() is { } slot && slot.Instance == this) slot.Instance = null;
    }

    // One per engine and singleton type.
    private sealed class Slot
    {
        public T? Instance;
    }
}
