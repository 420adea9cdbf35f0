/*
 * Clones in two passes that share one map from each template object, transform and component to
 * its copy. CloneTree first builds the whole hierarchy, with components attached but their calls
 * held back; RemapFields then goes through the copies' fields by reflection, and MapValue swaps
 * mapped references and copies arrays and lists. Only then does Clone parent and activate the
 * root, so component calls see fields that already point into the copy.
 */
using System.Collections;
using System.Reflection;
using Borvi.Engine.Scenes;

namespace Borvi.Engine.Core;

/// <summary>
/// Copies an object tree. Component fields are copied; references to objects, transforms or components
/// inside the template tree are pointed at their copies; lists and arrays are copied as new containers.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject template, Transform? parent, Scene scene)
    {
        // Keys compare by identity, so two distinct components that count as equal still keep
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var targetScene = parent?.GameObject.Scene ?? scene;
        var root = CloneTree(template, targetScene, map);
        var pairs = new List<(Component source, Component copy)>();
        foreach (var (k, v) in map)
            if (k is Component sc) pairs.Add((sc, (Component)v));
        // Needs the finished map: a field may refer to a sibling that was copied after its owner.
        foreach (var (_, copy) in pairs) RemapFields(copy, map);

        root.Transform.LocalPosition = template.Transform.LocalPosition;
        if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
        root.SetActiveSilently(false);
        // Attach every component, then run calls through one activation, as a loaded scene does.
        if (template.ActiveSelf) root.SetActive(true);
        return root;
    }

    private static GameObject CloneTree(GameObject source, Scene scene, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, scene) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetForClone();
            copy.AddComponent(cc, runCalls: false);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneTree(child.GameObject, scene, map);
            // SetParentRaw does not touch the scene's root list, so the child's copy is taken off
            // it here.
            scene.RemoveRoot(childCopy);
            childCopy.Transform.SetParentRaw(copy.Transform);
        }
        return copy;
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        // Reflection on a derived type leaves out private fields of its base classes, so each
        // level is read in turn, stopping before Component, whose own fields are not remapped.
        for (var t = copy.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var value = f.GetValue(copy);
                if (value is null || value is string || f.FieldType.IsValueType) continue;
                var mapped = MapValue(value, map);
                if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
            }
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        if (value is Delegate) return value;
        var type = value.GetType();
        if (type.IsArray && value is Array array)
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
            return copy;
        }
        // Only an exact List is rebuilt, one level deep: a list of a template child, an outside
        // object and null becomes the child's copy, the same outside object and null. Other
        // collections are returned as they are.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var me) ? me : e);
            return copy;
        }
        return value;
    }
}
