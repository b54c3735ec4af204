using System.Collections.Concurrent;
using System.Reflection;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Which per-frame callbacks a behaviour type overrides. Most behaviours (images, texts, buttons) override none,
/// so the frame loops walk only the behaviours that do something there.
/// </summary>
internal static class BehaviourHooks
{
    [Flags]
    internal enum Hook
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly ConcurrentDictionary<Type, Hook> ByType = new();

    internal static Hook Of(Behaviour b) => ByType.GetOrAdd(b.GetType(), static t => Find(t));

    private static Hook Find(Type type)
    {
        var hooks = Hook.None;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= Hook.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= Hook.LateUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(declared))
                if (m.Name == name && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
