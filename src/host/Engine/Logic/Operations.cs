using System.Globalization;
using System.Reflection;
using Borvi.Engine.Core;

namespace Borvi.Engine.Logic;

/// <summary>
/// Calls public operations of components by name, the way animation events and scene-authored bindings do.
/// Arguments given as text or numbers are converted to the parameter types (text, whole and decimal numbers,
/// booleans, enumeration names).
/// </summary>
public static class Operations
{
    /// <summary>
    /// Calls <paramref name="method"/> on every component of <paramref name="target"/> (and its children when asked)
    /// that has a public operation of that name taking the arguments. Answers how many were called.
    /// </summary>
    public static int Call(GameObject target, string method, object?[]? args = null, bool includeChildren = false, Type? componentType = null)
    {
        args ??= [];
        var count = 0;
        var components = includeChildren ? target.GetComponentsInChildren<Component>().ToArray() : target.Components.ToArray();
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            if (componentType is not null && !componentType.IsInstanceOfType(c)) continue;
            if (TryCall(c, method, args)) count++;
        }
        return count;
    }

    /// <summary>Calls the named public operation of one component; false when it has none that takes the arguments.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    private static MethodInfo[] MethodsNamed(Type type, string name) => s_methods.GetOrAdd((type, name), key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition).ToArray());

    /// <summary>Whether a component of <paramref name="type"/> has a public operation of that name taking the arguments.</summary>
    public static bool CanCall(Type type, string method, object?[] args) =>
        MethodsNamed(type, method).Any(m => TryConvertAll(args, m.GetParameters(), out _));

    /// <summary>Whether a component of <paramref name="type"/> has a public operation of that name at all.</summary>
    public static bool HasOperation(Type type, string method) => MethodsNamed(type, method).Length > 0;

    public static bool TryCall(Component component, string method, object?[] args)
    {
        foreach (var m in MethodsNamed(component.GetType(), method))
        {
            var ps = m.GetParameters();
            if (!TryConvertAll(args, ps, out var converted)) continue;
            try
            {
                var result = m.Invoke(component, converted);
                // An operation that is a routine runs as one, owned by its component.
                if (result is System.Collections.IEnumerator routine && component.IsActiveAndEnabled) component.StartRoutine(routine, method);
            }
            catch (TargetInvocationException ex)
            {
                GameEngine.CurrentOrNull?.Log.Exception(ex.InnerException ?? ex, $"{component.GetType().Name}.{method} on '{component.Name}'");
            }
            return true;
        }
        return false;
    }

    private static bool TryConvertAll(object?[] args, ParameterInfo[] ps, out object?[] converted)
    {
        converted = new object?[ps.Length];
        var required = ps.Count(p => !p.HasDefaultValue);
        if (args.Length < required || args.Length > ps.Length) return false;
        for (var i = 0; i < ps.Length; i++)
        {
            if (i >= args.Length) { converted[i] = ps[i].DefaultValue; continue; }
            if (!TryConvert(args[i], ps[i].ParameterType, out converted[i])) return false;
        }
        return true;
    }

    public static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        var inv = CultureInfo.InvariantCulture;
        if (value is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        if (type.IsInstanceOfType(value)) { result = value; return true; }
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var text = Convert.ToString(value, inv) ?? "";
        try
        {
            if (target == typeof(string)) { result = text; return true; }
            if (target == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { result = i; return true; }
            if (target == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l)) { result = l; return true; }
            if (target == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { result = f; return true; }
            if (target == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d)) { result = d; return true; }
            if (target == typeof(bool) && bool.TryParse(text, out var b)) { result = b; return true; }
            if (target.IsEnum && Enum.TryParse(target, text, ignoreCase: false, out var e) && Enum.IsDefined(target, e!)) { result = e; return true; }
        }
        catch (FormatException) { }
        return false;
    }
}
