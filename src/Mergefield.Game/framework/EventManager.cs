using System.Reflection;

namespace Mergefield.Game.Framework;

/// <summary>
/// The keyed event bus: methods marked with <see cref="EventAttribute"/> are registered per listener and called
/// with the pushed arguments. Listener maps and method lists are never removed, only emptied.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    /// <summary>Key -> listener -> its registered methods, in registration order.</summary>
    public readonly Dictionary<EventKey, Dictionary<object, List<MethodInfo>>> dic = new();

    public void Listen(EventKey key, object go, MethodInfo m)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(m);
        if (!dic.TryGetValue(key, out var listeners))
        {
            listeners = new Dictionary<object, List<MethodInfo>>(ReferenceEqualityComparer.Instance);
            dic[key] = listeners;
        }
        if (!listeners.TryGetValue(go, out var methods))
        {
            methods = new List<MethodInfo>();
            listeners[go] = methods;
        }
        methods.Add(m);
    }

    public void Remove(EventKey key, object go, MethodInfo m)
    {
        if (go is null || m is null) return;
        if (dic.TryGetValue(key, out var listeners) && listeners.TryGetValue(go, out var methods)) methods.Remove(m);
    }

    /// <summary>
    /// Calls every method under the key, listeners in first-registration order, with <paramref name="datas"/> as
    /// arguments. A failing method (or arguments that do not fit) ends the push and reaches the caller unwrapped.
    /// Listeners must not register under the same key during its push.
    /// </summary>
    public void Push(EventKey key, params object?[] datas)
    {
        if (!dic.TryGetValue(key, out var listeners)) return;
        datas ??= Array.Empty<object?>();
        foreach (var (listener, methods) in listeners)
        {
            for (int i = 0; i < methods.Count; i++)
                methods[i].Invoke(listener, BindingFlags.DoNotWrapExceptions, binder: null, datas, culture: null);
        }
    }

    /// <summary>Runs the registration scan over one object: Listen (or Remove) for every marked method.</summary>
    internal static void Scan(object target, bool listen)
    {
        var marks = EventScan.MarksOf(target.GetType());
        if (marks.Length == 0) return; // keeps the manager's own construction from touching the manager
        var bus = Instance;
        foreach (var (key, method) in marks)
        {
            if (listen) bus.Listen(key, target, method);
            else bus.Remove(key, target, method);
        }
    }
}

/// <summary>The (key, method) pairs of a class, found once per class by reflection.</summary>
internal static class EventScan
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, (EventKey, MethodInfo)[]> Cache = new();

    public static (EventKey Key, MethodInfo Method)[] MarksOf(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var list = new List<(EventKey, MethodInfo)>();
            // Own methods of every access, plus inherited public and protected ones; marks also through overrides.
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (EventAttribute mark in Attribute.GetCustomAttributes(m, typeof(EventAttribute), inherit: true))
                    list.Add((mark.key, m));
            found = list.ToArray();
            Cache[type] = found;
            return found;
        }
    }
}
