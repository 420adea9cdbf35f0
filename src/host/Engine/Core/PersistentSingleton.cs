namespace Borvi.Engine.Core;

/// <summary>
/// A component whose first instance survives scene loads; later duplicates remove their objects
/// when created. Subclasses that override <see cref="OnCreated"/> call the base first and return when
/// <see cref="IsDuplicate"/> is set.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    [ThreadStatic] private static T? s_instance;

    public static T? Instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>Whether this instance is a duplicate that is removing itself.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Whether the object is renamed to the class name when it becomes the instance.</summary>
    protected virtual bool RenameToClassName => false;

    protected override void OnCreated()
    {
        if (s_instance is { IsDestroyed: false } && s_instance != this)
        {
            IsDuplicate = true;
            // Deactivate first so neither this nor the other components of the duplicate run at all.
            GameObject.SetActive(false);
            GameObject.Destroy(GameObject);
            return;
        }
        s_instance = (T)this;
        if (RenameToClassName) GameObject.Name = typeof(T).Name;
        if (Transform.Parent is null) GameObject.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }
}
