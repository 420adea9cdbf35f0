namespace Borvi.Engine.Core;

/// <summary>
/// A component of which one instance serves its scene, reached through <see cref="Instance"/>.
/// The instance is the first one created; it is cleared when that one is destroyed.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>The live instance, looked up among loaded scenes if none registered yet.</summary>
    public static T? Instance
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null) return null;
            var slot = engine.Services.GetOrCreate<Slot>();
            if (slot.Instance is { IsDestroyed: false } live) return live;
            if (slot.MissAttached == engine.Scenes.AttachedComponents) return slot.Instance = null;
            slot.Instance = GameObject.FindComponent<T>(includeInactive: true);
            if (slot.Instance is null) slot.MissAttached = engine.Scenes.AttachedComponents;
            return slot.Instance;
        }
    }

    public static bool HasInstance => GameEngine.CurrentOrNull?.Services.Get<Slot>()?.Instance is { IsDestroyed: false };

    protected override void OnCreated()
    {
        var slot = GameEngine.Current.Services.GetOrCreate<Slot>();
        if (slot.Instance is null || slot.Instance.IsDestroyed) slot.Instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (GameEngine.CurrentOrNull?.Services.Get<Slot>() is { } slot && slot.Instance == this) slot.Instance = null;
    }

    // One per engine and singleton type.
    private sealed class Slot
    {
        public T? Instance;
        // The component count at the last search that found nothing, so a scene without an instance is not searched on every read.
        public long MissAttached = -1;
    }
}
