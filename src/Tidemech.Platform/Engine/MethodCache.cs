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
