namespace Borvi.Engine.Core;

/// <summary>
/// A component of which one instance serves its scene, reached through <see cref="Instance"/>.
/// The instance is the first one created; it is cleared when that one is destroyed.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    [ThreadStatic] private static T? s_instance;
    // The last search that found nothing, so a scene without an instance is not searched on every read.
    [ThreadStatic] private static WeakReference<GameEngine>? s_missEngine;
    [ThreadStatic] private static long s_missAttached;

    /// <summary>The live instance, looked up among loaded scenes if none registered yet.</summary>
    public static T? Instance
    {
        get
        {
            if (s_instance is { IsDestroyed: false }) return s_instance;
            var engine = GameEngine.CurrentOrNull;
            if (engine is null) return s_instance = null;
            if (s_missEngine is not null && s_missEngine.TryGetTarget(out var missed) && missed == engine
                && s_missAttached == engine.Scenes.AttachedComponents) return s_instance = null;
            s_instance = GameObject.FindComponent<T>(includeInactive: true);
            if (s_instance is null)
            {
                s_missEngine = new WeakReference<GameEngine>(engine);
                s_missAttached = engine.Scenes.AttachedComponents;
            }
            return s_instance;
        }
    }

    public static bool HasInstance => s_instance is { IsDestroyed: false };

    protected override void OnCreated()
    {
        if (s_instance is null || s_instance.IsDestroyed) s_instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }
}
