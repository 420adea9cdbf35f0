/*
 * Reflects over a component type for overrides of three per-frame methods and caches the result as
 * flags, from which SceneManager.Register picks the caller lists to join.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Borvi.Engine.Core;

namespace Borvi.Engine.Scenes;

/// <summary>The per-frame calls a component type overrides.</summary>
[Flags]
internal enum FrameCall
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame calls a component type has, looked up once per type.</summary>
internal static class FrameCalls
{
    private static readonly ConcurrentDictionary<Type, FrameCall> s_byType = new();

    /// <summary>
    /// Overriding OnPhysicsStep and OnLateUpdate gives 1 | 4 = 5.
    /// </summary>
    public static FrameCall Of(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, "OnPhysicsStep") ? FrameCall.PhysicsStep : FrameCall.None)
        | (Overrides(t, "OnUpdate") ? FrameCall.Update : FrameCall.None)
        | (Overrides(t, "OnLateUpdate") ? FrameCall.LateUpdate : FrameCall.None));

    private static bool Overrides(Type type, string name)
    {
        // Climbs the base types so an inherited override counts, stopping before Component, whose
        // own declarations would match.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A method hiding the name with "new" is its own base definition, so it does not
            // count.
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
