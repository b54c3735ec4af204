/*
 * Finds by reflection which callbacks a behaviour's type overrides and returns them as a set of
 * flags. Of looks the runtime type up in a shared cache and calls Find on a miss, which asks
 * Overrides about each callback in turn.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Which per-frame and contact callbacks a behaviour type overrides. Most behaviours (images, texts, buttons)
/// override none, so the frame loops walk only the behaviours that do something there, and contacts are told only
/// to those that listen.
/// </summary>
internal static class BehaviourHooks
{
    /// <summary>
    /// Each callback has its own bit, so overriding Update and OnTriggerEnter gives 1 | 32 = 33.
    /// </summary>
    [Flags]
    internal enum Hook
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        CollisionEnter = 4,
        CollisionStay = 8,
        CollisionExit = 16,
        TriggerEnter = 32,
        TriggerExit = 64,
        Contacts = CollisionEnter | CollisionStay | CollisionExit | TriggerEnter | TriggerExit,
    }

    /// <summary>
    /// Threads racing on a new type may both run Find, which is harmless because the answer depends
    /// only on the type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hook> ByType = new();

    internal static Hook Of(Behaviour b) => ByType.GetOrAdd(b.GetType(), static t => Find(t));

    /// <summary>
    /// A new callback needs both a flag and a test here, with its exact parameter count.
    /// </summary>
    private static Hook Find(Type type)
    {
        var hooks = Hook.None;
        if (Overrides(type, nameof(Behaviour.Update), 0)) hooks |= Hook.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate), 0)) hooks |= Hook.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), 1)) hooks |= Hook.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay), 1)) hooks |= Hook.CollisionStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), 1)) hooks |= Hook.CollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), 1)) hooks |= Hook.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), 1)) hooks |= Hook.TriggerExit;
        return hooks;
    }

    private static bool Overrides(Type type, string name, int parameters)
    {
        // NonPublic is needed because the callbacks are protected internal.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Stops before Behaviour, whose own empty versions must not count. An override inherited
        // from an intermediate class is found when the walk reaches that class. The base
        // definition check rejects a same-named method that hides the callback instead of
        // overriding it.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(declared))
                if (m.Name == name && m.GetParameters().Length == parameters && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
