using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumbleton.Engine.Tests.Isolation;

/// <summary>The statics that can hold a process's state: every static field that is not read-only, and read-only ones that hold a collection.</summary>
internal static class StaticFields
{
    /// <summary>By name ("Namespace.Type.field", generic types as Type`1), in the assemblies of <paramref name="markers"/>.</summary>
    public static SortedDictionary<string, FieldInfo> Of(params Type[] markers) => Of(markers.Select(t => t.Assembly).Distinct());

    /// <summary>By name, in <paramref name="assemblies"/>.</summary>
    public static SortedDictionary<string, FieldInfo> Of(IEnumerable<Assembly> assemblies)
    {
        var found = new SortedDictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes().Where(t => !MadeByCompiler(t)))
            {
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.IsLiteral && (!field.IsInitOnly || HoldsItems(field.FieldType)))
                    {
                        found.Add(Name(field), field);
                    }
                }
            }
        }

        return found;
    }

    public static string Name(FieldInfo field) => field.DeclaringType!.FullName!.Replace('+', '.') + "." + field.Name;

    // closures, iterators and cached lambdas: the compiler's, never the game's state
    private static bool MadeByCompiler(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    // a collection whose items can change, or an array of objects (an array of numbers or texts is a table)
    private static bool HoldsItems(Type type) =>
        type.IsArray
            ? !(type.GetElementType()!.IsValueType || type.GetElementType() == typeof(string))
            : type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type);
}
