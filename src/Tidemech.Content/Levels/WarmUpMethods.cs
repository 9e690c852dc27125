using System.Reflection;

namespace Tidemech.Content.Levels;

/// <summary>
/// The methods <see cref="MissionWarmUp"/> has compiled ahead: those of an assembly's own types,
/// and those of the generic types over value types that the assembly's code names (in its fields,
/// signatures and local variables: List&lt;Vector3&gt;, a Dictionary keyed by a struct, their
/// enumerators). Those get code of their own for each such instantiation, compiled on first use
/// like any other method, whereas generics over reference types share one copy the runtime
/// brings already compiled.
/// </summary>
internal static class WarmUpMethods
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Every method with code of its own of the assembly's types (generic definitions have none until they are used).</summary>
    public static IEnumerable<MethodBase> OwnMethods(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.ContainsGenericParameters).SelectMany(MethodsOf);

    /// <summary>The methods of the generic types over value types that the assemblies' code names, each type once.</summary>
    public static IEnumerable<MethodBase> ValueTypeInstantiations(IEnumerable<Assembly> assemblies)
    {
        var named = new HashSet<Type>();
        foreach (Type type in assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters))
        {
            foreach (FieldInfo field in type.GetFields(Declared))
            {
                Collect(field.FieldType, named);
            }

            foreach (MethodBase method in MethodsOf(type))
            {
                Collect((method as MethodInfo)?.ReturnType, named);
                foreach (ParameterInfo parameter in method.GetParameters())
                {
                    Collect(parameter.ParameterType, named);
                }

                foreach (LocalVariableInfo local in method.GetMethodBody()?.LocalVariables ?? (IList<LocalVariableInfo>)Array.Empty<LocalVariableInfo>())
                {
                    Collect(local.LocalType, named);
                }
            }
        }

        return named.Where(t => !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t)).SelectMany(MethodsOf);
    }

    /// <summary>The type's own methods that have code (and its instance constructors).</summary>
    public static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        foreach (MethodInfo method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract
                && !method.ContainsGenericParameters
                && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
                && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0)
            {
                yield return method;
            }
        }

        foreach (ConstructorInfo constructor in type.GetConstructors(Declared & ~BindingFlags.Static))
        {
            yield return constructor;
        }
    }

    private static void Collect(Type? type, HashSet<Type> named)
    {
        if (type == null)
        {
            return;
        }

        if (type.HasElementType)
        {
            Collect(type.GetElementType(), named);
            return;
        }

        if (!type.IsConstructedGenericType || type.ContainsGenericParameters)
        {
            return;
        }

        foreach (Type argument in type.GetGenericArguments())
        {
            Collect(argument, named);
        }

        if (type.GetGenericArguments().Any(a => a.IsValueType || named.Contains(a)))
        {
            named.Add(type);
        }
    }
}
