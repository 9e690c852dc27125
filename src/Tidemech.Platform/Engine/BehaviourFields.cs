using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tidemech.Platform.Engine;

/// <summary>
/// Copies every instance field of a behaviour, its base classes' included, from one instance of a
/// type to another, through code made once per type, so a reused template instance gets its
/// build's values back without boxing or allocating. Fields marked <see cref="KeptOnReuseAttribute"/>
/// are left alone when copying for reuse.
/// </summary>
internal static class BehaviourFields
{
    private static readonly ConcurrentDictionary<(Type, bool), Action<Behaviour, Behaviour>> Copiers = new();

    /// <summary>False where code cannot be made at run time; templates then build every instance anew.</summary>
    public static bool Supported => RuntimeFeature.IsDynamicCodeSupported;

    /// <summary>A copy of the behaviour, not attached to anything the scene knows.</summary>
    public static Behaviour Clone(Behaviour source)
    {
        var copy = (Behaviour)RuntimeHelpers.GetUninitializedObject(source.GetType());
        Copier(source.GetType(), forReuse: false)(source, copy);
        return copy;
    }

    /// <summary>The copy for reuse of a type, made on the first ask, for a caller that keeps it (a template instance, from its build on, so no reuse in play makes code).</summary>
    public static Action<Behaviour, Behaviour> ReuseCopier(Type type) => Copier(type, forReuse: true);

    private static Action<Behaviour, Behaviour> Copier(Type type, bool forReuse) =>
        Copiers.GetOrAdd((type, forReuse), key => Build(key.Item1, key.Item2));

    private static Action<Behaviour, Behaviour> Build(Type type, bool forReuse)
    {
        var method = new DynamicMethod($"Copy{type.Name}", null, new[] { typeof(Behaviour), typeof(Behaviour) }, typeof(BehaviourFields).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();

        // Both cast once to the type itself, whose references reach its base classes' fields too:
        // a cast per field would be a call per field for every type that is not sealed.
        LocalBuilder from = il.DeclareLocal(type);
        LocalBuilder to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (forReuse && f.IsDefined(typeof(KeptOnReuseAttribute), inherit: false))
                {
                    continue;
                }

                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Behaviour, Behaviour>>();
    }
}
