using System.Reflection;
using Borvi.Engine.Core;

namespace Borvi.Engine.SceneFiles;

/// <summary>
/// Component types by name, for scene files: every concrete component type with a parameterless constructor
/// in every loaded assembly, plus the project's assemblies beside the executable (which .NET would otherwise
/// load only when first used). A type is named by its short name, or by its full name when short names clash.
/// </summary>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static bool s_loadedProjectAssemblies;

    /// <summary>Finds a type by short or full name; <paramref name="problem"/> says why when it answers none.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_lock)
        {
            Refresh();
            problem = null;
            if (s_byFullName.TryGetValue(name, out var full)) return full;
            if (s_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
                return null;
            }
            problem = $"unknown component type '{name}'";
            return null;
        }
    }

    /// <summary>Adds the component types of an assembly at once (it is found anyway once loaded).</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_lock) Scan(assembly);
    }

    private static void Refresh()
    {
        if (!s_loadedProjectAssemblies)
        {
            s_loadedProjectAssemblies = true;
            LoadProjectAssemblies();
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
    }

    private static void LoadProjectAssemblies()
    {
        var dir = AppContext.BaseDirectory;
        if (!Directory.Exists(dir)) return;
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var file in Directory.EnumerateFiles(dir, "Borvi*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception) { /* not loadable here (another platform's build): its types are simply not offered */ }
        }
    }

    private static void Scan(Assembly assembly)
    {
        if (!s_scanned.Add(assembly) || assembly.IsDynamic) return;
        var name = assembly.GetName().Name ?? "";
        if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name.StartsWith("xunit", StringComparison.Ordinal) || name == "mscorlib" || name == "netstandard") return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            var fullName = t.FullName ?? t.Name;
            s_byFullName.TryAdd(fullName, t);
            if (fullName.Contains('+')) s_byFullName.TryAdd(fullName.Replace('+', '.'), t);
            if (!s_byShortName.TryGetValue(t.Name, out var list)) s_byShortName[t.Name] = list = new List<Type>();
            if (!list.Contains(t)) list.Add(t);
        }
    }
}
