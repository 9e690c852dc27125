/*
 * Turns a behaviour type into hook flags by reflection and caches them, so later lookups skip the
 * reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidemech.Platform.Engine;

/// <summary>Finds, once per type, which per-frame hooks a behaviour type overrides.</summary>
internal static class HookInspector
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    public static HookFlags Of(Type type) => Cache.GetOrAdd(type, Inspect);

    private static HookFlags Inspect(Type type)
    {
        HookFlags flags = HookFlags.None;
        // The name is a plain string: renaming the hook in Behaviour without changing it here
        // would silently leave the flag unset.
        if (Overrides(type, "OnUpdate"))
        {
            flags |= HookFlags.Update;
        }

        if (Overrides(type, "OnLateUpdate"))
        {
            flags |= HookFlags.LateUpdate;
        }

        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's, so a same-named method declared with "new" does
        // not count; an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
