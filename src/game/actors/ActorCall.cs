using Borvi.Engine.Core;
using Borvi.Engine.Logic;

namespace BorviGame;

/// <summary>A scene-authored callback: a public operation called by name on the components of an object.</summary>
public sealed class ActorCall
{
    public GameObject? target;
    /// <summary>The operation ("Method", or "ComponentType.Method" for one component kind).</summary>
    public string call = "";

    /// <summary>Calls it on <see cref="target"/> (or <paramref name="fallback"/> when none is set); answers how many components ran it.</summary>
    public int Invoke(GameObject fallback)
    {
        var on = target ?? fallback;
        if (call.Length == 0 || on.IsDestroyed) return 0;
        var dot = call.LastIndexOf('.');
        if (dot < 0) return Operations.Call(on, call);
        var typeName = call[..dot];
        var type = on.Components.FirstOrDefault(c => c.GetType().Name == typeName)?.GetType();
        return type is null ? 0 : Operations.Call(on, call[(dot + 1)..], componentType: type);
    }
}
