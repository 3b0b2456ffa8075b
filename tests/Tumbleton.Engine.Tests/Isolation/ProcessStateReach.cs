using System.Reflection;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Tumbleton.Engine.Tests.Isolation;

/// <summary>
/// Whether a class's code can reach the process's state, read from the compiled code: every method of the class and
/// of the types nested in it, and every method of ours they call, hand on as a delegate or may reach through an
/// override of what they make, followed to any static of ours that holds state (<see cref="StaticFields"/>) or a call
/// that changes the whole process (its environment, its current folder, its console). Type initialisers are left out:
/// the runtime runs each once, safely.
/// </summary>
internal sealed class ProcessStateReach : IDisposable
{
    private static readonly string[] ProcessWide =
    [
        "System.Environment::SetEnvironmentVariable",
        "System.IO.Directory::SetCurrentDirectory",
        "System.Console::SetOut",
        "System.Console::SetError",
        "System.Console::SetIn",
        "System.Globalization.CultureInfo::set_CurrentCulture",
        "System.Globalization.CultureInfo::set_DefaultThreadCurrentCulture",
        "System.AppContext::SetSwitch",
    ];

    private readonly DefaultAssemblyResolver resolver = new();
    private readonly HashSet<string> state;
    private readonly ModuleDefinition tests;
    private readonly Dictionary<string, List<MethodDefinition>> overrides = new(StringComparer.Ordinal);
    private readonly List<ModuleDefinition> ours = [];

    /// <summary>A reader of the test assembly <paramref name="testAssembly"/> and of our assemblies beside it (named Tumbleton.*).</summary>
    public ProcessStateReach(Assembly testAssembly)
    {
        string folder = Path.GetDirectoryName(testAssembly.Location)!;
        resolver.AddSearchDirectory(folder);
        var files = Directory.GetFiles(folder, "Tumbleton.*.dll");
        state = [.. StaticFields.Of(files.Select(f => Assembly.Load(AssemblyName.GetAssemblyName(f)))).Keys];
        tests = ModuleDefinition.ReadModule(testAssembly.Location, new ReaderParameters { AssemblyResolver = resolver });
        ours.Add(tests);
        foreach (var file in files.Where(f => Path.GetFileName(f) != Path.GetFileName(testAssembly.Location)))
        {
            ours.Add(resolver.Resolve(AssemblyNameReference.Parse(Path.GetFileNameWithoutExtension(file))).MainModule);
        }

        foreach (var method in ours.SelectMany(m => m.GetTypes()).SelectMany(t => t.Methods).Where(m => m.IsVirtual))
        {
            foreach (var overridden in Overridden(method))
            {
                Add(overridden, method);
            }
        }
    }

    /// <summary>One way from <paramref name="type"/>'s code to the process's state ("A.M -> B.N reads X"), or null when there is none.</summary>
    public string? From(Type type)
    {
        var start = tests.GetType(type.FullName!.Replace('+', '/')) ?? Resolve(type);
        var cameFrom = new Dictionary<MethodDefinition, MethodDefinition?>();
        var queue = new Queue<MethodDefinition>();
        foreach (var method in AllMethods(start))
        {
            if (cameFrom.TryAdd(method, null))
            {
                queue.Enqueue(method);
            }
        }

        while (queue.Count > 0)
        {
            var method = queue.Dequeue();
            if (!method.HasBody || method.IsConstructor && method.IsStatic)
            {
                continue;
            }

            foreach (var instruction in method.Body.Instructions)
            {
                string? found = instruction.Operand switch
                {
                    FieldReference field when IsStaticAccess(instruction.OpCode) && state.Contains(Name(field)) && !OwnTable(field, start) => "uses " + Name(field),
                    MethodReference called when ProcessWide.Contains(called.DeclaringType.FullName + "::" + called.Name) => "calls " + called.DeclaringType.FullName + "." + called.Name,
                    _ => null,
                };
                if (found is not null)
                {
                    return Way(method, cameFrom) + " " + found;
                }

                if (instruction.Operand is MethodReference reference && IsOurs(reference.DeclaringType.Scope) && reference.Resolve() is { } next)
                {
                    foreach (var reached in Reached(next, instruction.OpCode))
                    {
                        if (cameFrom.TryAdd(reached, method))
                        {
                            queue.Enqueue(reached);
                        }
                    }
                }
            }
        }

        return null;
    }

    public void Dispose()
    {
        tests.Dispose();
        resolver.Dispose();
    }

    private static bool IsOurs(string? assemblyName) => assemblyName is not null && assemblyName.StartsWith("Tumbleton", StringComparison.Ordinal);

    private static bool IsOurs(IMetadataScope scope) => IsOurs(scope switch
    {
        AssemblyNameReference a => a.Name,
        ModuleDefinition m => m.Assembly.Name.Name,
        _ => null,
    });

    // a class's own private read-only table is shared only by its own tests, which run one after another
    private static bool OwnTable(FieldReference field, TypeDefinition start) =>
        field.Resolve() is { IsInitOnly: true, IsPrivate: true } own && own.DeclaringType == start;

    private static bool IsStaticAccess(OpCode op) => op.Code is Code.Ldsfld or Code.Ldsflda or Code.Stsfld;

    // as StaticFields names them: "Namespace.Type.field", nested types joined by a dot, generic types as Type`1
    private static string Name(FieldReference field)
    {
        var type = field.DeclaringType is GenericInstanceType generic ? generic.ElementType : field.DeclaringType;
        return type.FullName.Replace('/', '.') + "." + field.Name;
    }

    private static IEnumerable<MethodDefinition> AllMethods(TypeDefinition type) =>
        type.Methods.Concat(type.NestedTypes.SelectMany(AllMethods));

    private static string Way(MethodDefinition at, Dictionary<MethodDefinition, MethodDefinition?> cameFrom)
    {
        var names = new List<string>();
        for (MethodDefinition? m = at; m is not null; m = cameFrom[m])
        {
            names.Insert(0, m.DeclaringType.Name + "." + m.Name);
        }

        return string.Join(" -> ", names);
    }

    // the method called, and what a call may end in: an override of a virtual one; a made object's overrides, which
    // whoever holds it may call through a base or an interface of its
    private IEnumerable<MethodDefinition> Reached(MethodDefinition called, OpCode op)
    {
        yield return called;
        if (called.IsVirtual && overrides.TryGetValue(Key(called), out var found))
        {
            foreach (var m in found)
            {
                yield return m;
            }
        }

        if (op.Code == Code.Newobj)
        {
            for (var type = called.DeclaringType; type is not null; type = type.BaseType is { } b && IsOurs(b.Scope) ? b.Resolve() : null)
            {
                foreach (var m in type.Methods.Where(m => m.IsVirtual && !m.IsAbstract))
                {
                    yield return m;
                }
            }
        }
    }

    // the methods of our base types and interfaces that this one overrides or implements
    private IEnumerable<MethodDefinition> Overridden(MethodDefinition method)
    {
        foreach (var explicitly in method.Overrides)
        {
            if (IsOurs(explicitly.DeclaringType.Scope) && explicitly.Resolve() is { } m)
            {
                yield return m;
            }
        }

        var type = method.DeclaringType;
        var bases = new List<TypeDefinition>();
        for (var b = type.BaseType; b is not null && IsOurs(b.Scope) && b.Resolve() is { } def; b = def.BaseType)
        {
            bases.Add(def);
        }

        foreach (var i in type.Interfaces.Select(i => i.InterfaceType).Where(i => IsOurs(i.Scope)))
        {
            if (i.Resolve() is { } def)
            {
                bases.Add(def);
            }
        }

        foreach (var m in bases.SelectMany(b => b.Methods).Where(m => m.IsVirtual && m.Name == method.Name && m.Parameters.Count == method.Parameters.Count))
        {
            yield return m;
        }
    }

    private void Add(MethodDefinition overridden, MethodDefinition by)
    {
        if (!overrides.TryGetValue(Key(overridden), out var list))
        {
            overrides[Key(overridden)] = list = [];
        }

        list.Add(by);
    }

    private static string Key(MethodDefinition method) => method.FullName;

    private TypeDefinition Resolve(Type type) =>
        ours.Select(m => m.GetType(type.FullName!.Replace('+', '/'))).FirstOrDefault(t => t is not null)
        ?? throw new ArgumentException("not a type of ours: " + type, nameof(type));
}
