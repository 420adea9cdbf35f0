using System.Collections.Concurrent;
using System.Reflection;
using Borvi.Engine.Core;

namespace Borvi.Engine.SceneFiles;

/// <summary>
/// The settings a scene file may set on a type, by field name: public instance fields and non-public ones marked
/// <see cref="AuthoredAttribute"/>, of the type and its bases up to (not including) <see cref="Component"/>.
/// Read-only fields and fields marked <see cref="NotAuthoredAttribute"/> are not settings.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> s_cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static IReadOnlyDictionary<string, FieldInfo> Collect(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotAuthoredAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(AuthoredAttribute))) continue;
                fields.TryAdd(f.Name, f); // a derived field hides a base field of the same name
            }
        }
        return fields;
    }
}
