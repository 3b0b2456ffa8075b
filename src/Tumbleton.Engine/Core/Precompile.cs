using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumbleton.Engine;

/// <summary>Compiles the methods of whole types ahead of their first call (meant for a worker thread).</summary>
public static class Precompile
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Compiles the methods and constructors of <paramref name="types"/> and of their nested types (iterators, lambdas).</summary>
    public static void Types(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // an ahead-of-time build has nothing left to compile
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        foreach (var type in types)
        {
            Type(type);
        }
    }

    /// <summary>Starts <see cref="Types"/> on a worker; a failure is logged, it only costs the first calls their compile time.</summary>
#pragma warning disable RS0030 // the warm-up owns its worker: it touches no scene state
    public static Task InBackground(params Type[] types) => Task.Run(() =>
    {
        try
        {
            Types(types);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            Log.Warning("compiling ahead failed: " + e.Message);
        }
    });
#pragma warning restore RS0030

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "only where code is compiled at run time (Types returns first elsewhere), so never in the ahead-of-time build")]
    private static void Type(Type type)
    {
        // open generic code has no body to compile until it is instantiated
        if (type.ContainsGenericParameters)
        {
            return;
        }

        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type(nested);
        }
    }
}
