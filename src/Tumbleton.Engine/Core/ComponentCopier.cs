/*
 * Fills a reused component from its template through a method generated for the component's type.
 * Copy takes that method from a shared cache; on a miss, Build walks the type's fields and emits
 * one assignment per field, leaving out those marked KeptOnReuse. Plain fields are assigned as
 * they are, so a reference among them ends up shared with the template. Fields named by
 * Cloner.RemappedFields go through a helper that RemapperFor picks, which also receives the
 * target's present value so that arrays and lists can be refilled in place.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tumbleton.Engine;

/// <summary>
/// Copies a template component's fields into a pooled component of the same type, as a fresh clone would get them
/// (a member-wise copy, then the cloner's remapping), but into the pooled one's own arrays and lists.
/// </summary>
internal static class ComponentCopier
{
    private delegate void CopyFn(Component template, Component target, CloneMap map);

    /// <summary>
    /// Keyed by the template's concrete type, so reflection and code generation are paid for on a
    /// type's first copy, not on later ones.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, CopyFn> copiers = new();

    /// <summary>False where code cannot be generated at run time (ahead-of-time builds): clones are then never pooled.</summary>
    public static bool Supported => RuntimeFeature.IsDynamicCodeCompiled;

    public static void Copy(Component template, Component target, CloneMap map) =>
        copiers.GetOrAdd(template.GetType(), Build)(template, target, map);

    /// <summary>
    /// Emits the equivalent of target.f = template.f, or target.f = helper(template.f, target.f,
    /// map) for a remapped field. The casts at the start throw InvalidCastException when the target
    /// is not of the template's type.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "reached only where dynamic code is compiled (Supported)")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "reached only where dynamic code is compiled (Supported), so never in the ahead-of-time build")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "reached only where dynamic code is compiled (Supported), so never in the ahead-of-time build")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "reached only where dynamic code is compiled (Supported), so never in the ahead-of-time build")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "reached only where dynamic code is compiled (Supported), so never in the ahead-of-time build")]
    private static CopyFn Build(Type type)
    {
        var remapped = new HashSet<FieldInfo>(Cloner.RemappedFields(type));
        var method = new DynamicMethod("CopyInto_" + type.Name, null, [typeof(Component), typeof(Component), typeof(CloneMap)], typeof(ComponentCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly plus the walk up the base types finds private base fields, which
            // reflection on the derived type leaves out, and visits each field once. The walk
            // includes EngineObject, so unmarked state there, such as destroyed and incarnation,
            // takes the template's value.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<KeptOnReuseAttribute>() is not null)
                {
                    continue;
                }

                il.Emit(OpCodes.Ldloc, dst);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
                if (remapped.Contains(f))
                {
                    // Pushed after the template's value to match the helpers' parameter order:
                    // value, previous, map.
                    il.Emit(OpCodes.Ldloc, dst);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, RemapperFor(f.FieldType));
                }

                il.Emit(OpCodes.Stfld, f);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<CopyFn>();
    }

    /// <summary>
    /// The field's declared type decides, not the value in it: int[] gives CopyArray of int and
    /// List&lt;string&gt; gives CopyList of string, while int[,] or a class derived from List falls
    /// through to RemapOther.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "reached only where dynamic code is compiled (Supported)")]
    private static MethodInfo RemapperFor(Type fieldType)
    {
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.NonPublic;
        if (typeof(EngineObject).IsAssignableFrom(fieldType))
        {
            return typeof(ComponentCopier).GetMethod(nameof(MapPart), Flags)!.MakeGenericMethod(fieldType);
        }

        if (fieldType.IsSZArray)
        {
            return typeof(ComponentCopier).GetMethod(nameof(CopyArray), Flags)!.MakeGenericMethod(fieldType.GetElementType()!);
        }

        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            return typeof(ComponentCopier).GetMethod(nameof(CopyList), Flags)!.MakeGenericMethod(fieldType.GetGenericArguments()[0]);
        }

        return typeof(ComponentCopier).GetMethod(nameof(RemapOther), Flags)!.MakeGenericMethod(fieldType);
    }

    /// <summary>
    /// The previous value is unused here, but keeps the signature the same for the emitted call.
    /// </summary>
    private static T? MapPart<T>(T? value, T? previous, CloneMap map) where T : EngineObject => map.Map(value);

    // the pooled copy's own array takes the template's items when it has the same length; else a new copy, as for a fresh clone
    private static T[]? CopyArray<T>(T[]? value, T[]? previous, CloneMap map)
    {
        if (value is null)
        {
            return null;
        }

        // Writing into the template's own array would change the template, and an array cannot be
        // resized: a template array of 3 items is copied in place only into a separate array of 3.
        if (previous is null || ReferenceEquals(previous, value) || previous.Length != value.Length)
        {
            return (T[])Cloner.Remap(value, map);
        }

        Array.Copy(value, previous, value.Length);
        if (!typeof(T).IsValueType)
        {
            for (int i = 0; i < previous.Length; i++)
            {
                if (previous[i] is EngineObject e)
                {
                    previous[i] = (T)(object)map.Map(e)!;
                }
            }
        }

        return previous;
    }

    private static List<T>? CopyList<T>(List<T>? value, List<T>? previous, CloneMap map)
    {
        if (value is null)
        {
            return null;
        }

        // A different length is no obstacle here, but both must be exactly List<T>, as a subclass
        // may hold state that copying items would miss.
        if (previous is null || ReferenceEquals(previous, value) || previous.GetType() != typeof(List<T>) || value.GetType() != typeof(List<T>))
        {
            return (List<T>)Cloner.Remap(value, map);
        }

        // Clear keeps the capacity, so 5 items go into a list with room for 8 without allocating.
        previous.Clear();
        for (int i = 0; i < value.Count; i++)
        {
            var item = value[i];
            previous.Add(!typeof(T).IsValueType && item is EngineObject e ? (T)(object)map.Map(e)! : item);
        }

        return previous;
    }

    private static T? RemapOther<T>(T? value, T? previous, CloneMap map) where T : class =>
        value is null ? null : (T)Cloner.Remap(value, map);
}
