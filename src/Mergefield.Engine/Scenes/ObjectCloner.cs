/*
 * Cloning runs in two passes inside one lifecycle batch. CopyTree first walks the source depth
 * first, building new objects and recording each source object, transform and component with its
 * copy in a map. Remap then goes through the fields of each copied component and swaps what the
 * map knows. The map and the copy list live for one call; only the reflection cache outlives it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Copies a live object tree: every component is copied field by field, and references that point into the
/// copied tree are redirected to the copies (also inside arrays and lists). Other references are shared.
/// </summary>
internal static class ObjectCloner
{
    // Shared by the worlds of one process, which may clone on several threads at once.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(World world, GameObject original, Transform? parent)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // objects share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        GameObject root;
        using (world.Lifecycle.Batch())
        {
            root = CopyTree(world, original, parent, map, copies);
            // Remapping waits for the full map, because a component may refer to an object later
            // in the tree. Each loop finishes before the next, so OnCloned already sees every copy
            // remapped.
            foreach (var c in copies) Remap(c, map);
            foreach (var c in copies) c.OnCloned();
            foreach (var c in copies) world.Lifecycle.ComponentAdded(c);
        }
        return root;
    }

    private static GameObject CopyTree(World world, GameObject src, Transform? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var dst = new GameObject(world, src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        // Transforms are not cloned as components, so this entry is what redirects fields that
        // refer to them.
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.Destroyed) continue;
            var copy = c.CloneShallow();
            copy.Destroyed = false;
            if (copy is Behaviour b)
            {
                // The shallow copy carries the original's lifecycle flags; clearing them makes the
                // copy count as not yet awake, started or notified.
                b.Awoken = false;
                b.Started = false;
                b.EnabledNotified = false;
            }
            dst.AddClonedComponent(copy);
            map[c] = copy;
            copies.Add(copy);
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++) CopyTree(world, t.GetChild(i).GameObject, dst.Transform, map, copies);
        return dst;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case GameObject or Component:
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
                    break;
                // The shallow copy still shares its array with the original, so elements are
                // replaced in a clone, not in place.
                case Array arr when IsSceneType(arr.GetType().GetElementType()!):
                    var newArr = (Array)arr.Clone();
                    for (int i = 0; i < newArr.Length; i++)
                        if (newArr.GetValue(i) is { } e && map.TryGetValue(e, out var m)) newArr.SetValue(m, i);
                    f.SetValue(copy, newArr);
                    break;
                // The list is rebuilt in order for the same reason: inside A, outside B and null
                // become A's copy, B and null.
                case IList list when list.GetType().IsGenericType && IsSceneType(list.GetType().GetGenericArguments()[0]):
                    var newList = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var e in list) newList.Add(e is not null && map.TryGetValue(e, out var m2) ? m2 : e);
                    f.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static bool IsSceneType(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached)) return cached;
        var fields = new List<FieldInfo>();
        // Reflection omits a base class's private fields, so each level is read separately,
        // stopping before Component's own fields.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || f.FieldType.IsClass) fields.Add(f);
        var result = fields.ToArray();
        // If two threads compute the same type together, both get the array stored first.
        return FieldCache.GetOrAdd(type, result);
    }
}
