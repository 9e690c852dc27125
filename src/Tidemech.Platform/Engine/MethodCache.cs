using System.Collections.Concurrent;
using System.Reflection;

namespace Tidemech.Platform.Engine;

/// <summary>Resolves a behaviour's own parameterless method by name, once per type and name.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> Cache = new();
    private static readonly MethodInfo MakeOpenMethod =
        typeof(MethodCache).GetMethod(nameof(MakeOpen), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call for <paramref name="name"/>; throws <see cref="MissingMethodException"/> when the type has no such method.</summary>
    public static Action<Behaviour> Resolve(Type type, string name) =>
        Cache.GetOrAdd((type, name), key => Build(key.Item1, key.Item2));

    /// <summary>
    /// Resolves ahead every parameterless method a behaviour of <paramref name="type"/> could be
    /// asked to call by name (its own and its game base classes', not the engine's), so scheduling
    /// one later allocates nothing; returns how many. Safe from any thread.
    /// </summary>
    public static int ResolveAll(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            return 0;
        }

        int resolved = 0;
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                {
                    Resolve(type, m.Name);
                    resolved++;
                }
            }
        }

        return resolved;
    }

    private static Action<Behaviour> Build(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
            {
                return (Action<Behaviour>)MakeOpenMethod.MakeGenericMethod(t).Invoke(null, new object[] { m })!;
            }
        }

        throw new MissingMethodException($"{type.Name} has no parameterless method '{name}' to call by name.");
    }

    private static Action<Behaviour> MakeOpen<T>(MethodInfo method) where T : Behaviour
    {
        var call = (Action<T>)method.CreateDelegate(typeof(Action<T>));
        return b => call((T)b);
    }
}
