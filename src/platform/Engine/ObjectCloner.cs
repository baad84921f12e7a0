/*
 * Copies an object tree in three passes that share one map from each original to its copy.
 * CopyTree builds the new objects and fills the map, Remap then rewrites component fields through
 * it, and the cloned step runs last. The order matters: a field may point at something later in
 * the tree, so no reference can be translated until the map is complete. The root copy is returned
 * without a parent, and placing it is left to the caller.
 */
using System.Collections;
using System.Reflection;

namespace Wishreel.Platform.Engine;

/// <summary>A value that holds references into a tree and knows how to copy itself for a cloned tree.</summary>
public interface IRemappable
{
    /// <summary>
    /// The map returns the copy for anything inside the cloned tree and its argument unchanged for
    /// the rest, null included.
    /// </summary>
    object CloneRemapped(Func<object?, object?> map);
}

/// <summary>
/// Deep copy of an object tree. Fields that point at objects, transforms or components inside the
/// original tree are pointed at their copies; references outside it (assets, other scenes) stay.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static SceneObject Clone(SceneObject original)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two originals
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component && to is Component clone)
                Remap(clone, map);
        }
        // A separate loop, so that each component's cloned step sees references already remapped
        // across the whole tree.
        foreach (var to in map.Values)
        {
            if (to is Component c)
                c.RunCloned();
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, source.Rect != null) { Tag = source.Tag };
        copy.Transform.CopyFrom(source.Transform);
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no copy and no map entry, so a field that refers to it
            // keeps the old reference.
            if (c.IsDestroyed)
                continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            copy.AddComponent(cc);
        }
        // Going through Add in source order keeps the sibling order of the original.
        foreach (var child in source.Children)
            copy.Add(CopyTree(child, map));
        return copy;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        object? Map(object? value) => value != null && map.TryGetValue(value, out var m) ? m : value;

        foreach (var field in Fields(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value == null)
                continue;
            var mapped = MapValue(value, Map);
            // An unchanged value comes back as the same instance, boxed numbers included, so only
            // fields whose value was really replaced are written.
            if (!ReferenceEquals(mapped, value))
                field.SetValue(clone, mapped);
        }
    }

    private static object? MapValue(object value, Func<object?, object?> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map(value);
            case IRemappable r:
                return r.CloneRemapped(map);
            case Delegate d:
                return RemapDelegate(d, map);
            // Arrays and lists of references are rebuilt even if no element maps, so the clone
            // never shares these containers with the original. Elements go through MapValue again,
            // which also covers delegates and remappable values inside them.
            case Array array when IsReferenceElement(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(copy.GetValue(i) is { } v ? MapValue(v, map) : null, i);
                return copy;
            }
            // Only the first type argument is tested: a List of components is rebuilt, while a
            // List<int> falls through and is returned as it is.
            case IList list when value.GetType().IsGenericType && IsReferenceElement(value.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(item is { } v ? MapValue(v, map) : null);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds a multicast delegate handler by handler, keeping the call order. With handlers on A
    /// inside the tree and B outside it, the result calls A's copy, then B. Static handlers have a
    /// null target and are kept, as are lambdas whose target is a closure object, since the map
    /// does not hold it.
    /// </summary>
    internal static Delegate? RemapDelegate(Delegate d, Func<object?, object?> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = map(part.Target);
            var next = ReferenceEquals(target, part.Target) || target == null
                ? part
                : Delegate.CreateDelegate(part.GetType(), target, part.Method);
            result = Delegate.Combine(result, next);
        }
        return result;
    }

    private static bool IsReferenceElement(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) ||
        typeof(Component).IsAssignableFrom(t) || typeof(IRemappable).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t);

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
                return cached;
            var list = new List<FieldInfo>();
            // Reflection on a derived type leaves out private fields of its bases, so each level
            // is read on its own. The walk stops before Component, which leaves the fields
            // declared there untouched.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return FieldCache[type] = list.ToArray();
        }
    }
}
