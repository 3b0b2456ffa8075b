using System.Text.RegularExpressions;
using Mono.Cecil;

namespace Tumbleton.Game.Tests.Support;

/// <summary>
/// Which of an assembly's own namespaces use which, read from its compiled code: base types, interfaces, attributes,
/// fields, signatures, locals and every type, method and field an instruction names. Nested and compiler-made types
/// count for the namespace of the type they sit in.
/// </summary>
internal sealed class NamespaceGraph
{
    private readonly Dictionary<(string From, string To), string> edges = new();

    public HashSet<string> All { get; } = new();

    /// <summary>The assembly's own namespaces that are counted.</summary>
    public HashSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    private NamespaceGraph()
    {
    }

    /// <summary>Every edge between two different namespaces, with one use that makes it ("A.X uses B.Y").</summary>
    public IReadOnlyDictionary<(string From, string To), string> Edges => edges;

    /// <summary>The graph of the assembly at <paramref name="path"/>, counting namespaces that start with one of <paramref name="roots"/>.</summary>
    public static NamespaceGraph Read(string path, params string[] roots)
    {
        var graph = new NamespaceGraph();
        using var assembly = AssemblyDefinition.ReadAssembly(path);
        var module = assembly.MainModule;
        foreach (var type in module.GetTypes())
        {
            string from = Outermost(type).Namespace;
            if (!roots.Any(r => from.StartsWith(r, StringComparison.Ordinal)))
            {
                continue;
            }

            graph.Namespaces.Add(from);

            void Use(TypeReference? reference)
            {
                foreach (var used in Named(reference))
                {
                    var def = used as TypeDefinition ?? (used.Scope == module ? used.Resolve() : null);
                    if (def is null || def.Module != module)
                    {
                        continue;
                    }

                    string to = Outermost(def).Namespace;
                    if (to != from && roots.Any(r => to.StartsWith(r, StringComparison.Ordinal)))
                    {
                        graph.edges.TryAdd((from, to), Outermost(type).FullName + " uses " + Outermost(def).FullName);
                        graph.All.Add(Outermost(type).FullName + " uses " + Outermost(def).FullName);
                    }
                }
            }

            Use(type.BaseType);
            foreach (var i in type.Interfaces)
            {
                Use(i.InterfaceType);
            }

            UseAttributes(type, Use);
            foreach (var f in type.Fields)
            {
                Use(f.FieldType);
                UseAttributes(f, Use);
            }

            foreach (var p in type.Properties)
            {
                Use(p.PropertyType);
            }

            foreach (var e in type.Events)
            {
                Use(e.EventType);
            }

            foreach (var m in type.Methods)
            {
                UseMethod(m, Use);
                UseAttributes(m, Use);
                if (!m.HasBody)
                {
                    continue;
                }

                foreach (var v in m.Body.Variables)
                {
                    Use(v.VariableType);
                }

                foreach (var instruction in m.Body.Instructions)
                {
                    switch (instruction.Operand)
                    {
                        case TypeReference t:
                            Use(t);
                            break;
                        case MethodReference called:
                            UseMethod(called, Use);
                            break;
                        case FieldReference field:
                            Use(field.DeclaringType);
                            Use(field.FieldType);
                            break;
                    }
                }
            }
        }

        return graph;
    }

    /// <summary>
    /// Adds the uses the compiled code does not keep: a constant is copied into its user, leaving no reference, so every
    /// source file under <paramref name="folder"/> (outside bin/ and obj/) is read too, for its using directives and
    /// the namespaces it names in its code (comments and texts left out).
    /// </summary>
    public void AddSources(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var (from, to, how) in SourceUses(File.ReadAllText(file), Namespaces))
            {
                edges.TryAdd((from, to), relative + " names " + to + " (" + how + ")");
            }
        }
    }

    /// <summary>The namespaces of <paramref name="known"/> that a source file uses, from its own namespace: by a using directive or by name.</summary>
    public static IEnumerable<(string From, string To, string How)> SourceUses(string source, IReadOnlySet<string> known)
    {
        string code = CodeOnly(source);
        var declared = Regex.Match(code, @"\bnamespace\s+([\w.]+)\s*[;{]");
        if (!declared.Success || !known.Contains(declared.Groups[1].Value))
        {
            yield break;
        }

        string from = declared.Groups[1].Value;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match u in Regex.Matches(code, @"(?m)^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)"))
        {
            if (Longest(u.Groups[1].Value, [""], known) is { } to && to != from && seen.Add(to))
            {
                yield return (from, to, "using");
            }
        }

        // a name is looked up in the file's namespace, then in each one around it, then at the top
        var around = new List<string>();
        for (string n = from; n.Length > 0; n = n.Contains('.', StringComparison.Ordinal) ? n[..n.LastIndexOf('.')] : "")
        {
            around.Add(n);
        }

        around.Add("");
        foreach (Match name in Regex.Matches(code, @"(?<![\w.])(?:global::)?([A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)+)"))
        {
            if (Longest(Regex.Replace(name.Groups[1].Value, @"\s+", ""), around, known) is { } to && to != from && seen.Add(to))
            {
                yield return (from, to, "by name: " + name.Value.Trim());
            }
        }
    }

    // the longest known namespace that the dotted name starts with, looked up from each of the namespaces given
    private static string? Longest(string dotted, IEnumerable<string> around, IReadOnlySet<string> known)
    {
        var parts = dotted.Split('.');
        foreach (string outer in around)
        {
            for (int k = parts.Length; k > 0; k--)
            {
                string candidate = (outer.Length > 0 ? outer + "." : "") + string.Join('.', parts[..k]);
                if (known.Contains(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    // the source with its comments, texts and characters blanked out (line breaks kept)
    private static string CodeOnly(string source)
    {
        var code = new System.Text.StringBuilder(source.Length);
        int i = 0;
        void Blank(int end)
        {
            for (; i < end && i < source.Length; i++)
            {
                code.Append(source[i] == '\n' ? '\n' : ' ');
            }
        }

        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                int end = source.IndexOf('\n', i);
                Blank(end < 0 ? source.Length : end);
            }
            else if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                Blank(end < 0 ? source.Length : end + 2);
            }
            else if (c == '"' && source.AsSpan(i).StartsWith("\"\"\""))
            {
                // a raw text ends at as many quotes as it began with
                int quotes = 0;
                while (i + quotes < source.Length && source[i + quotes] == '"')
                {
                    quotes++;
                }

                int end = source.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
                Blank(end < 0 ? source.Length : end + quotes);
            }
            else if (c == '"' || c == '\'')
            {
                bool verbatim = c == '"' && i > 0 && (source[i - 1] == '@' || source[i - 1] == '$' && i > 1 && source[i - 2] == '@');
                int end = i + 1;
                while (end < source.Length)
                {
                    if (!verbatim && source[end] == '\\')
                    {
                        end += 2;
                    }
                    else if (verbatim && source[end] == '"' && end + 1 < source.Length && source[end + 1] == '"')
                    {
                        end += 2;
                    }
                    else if (source[end] == c)
                    {
                        break;
                    }
                    else
                    {
                        end++;
                    }
                }

                Blank(end + 1);
            }
            else
            {
                code.Append(c);
                i++;
            }
        }

        return code.ToString();
    }

    /// <summary>The strongly connected groups of more than one namespace: each holds at least one cycle.</summary>
    public static List<HashSet<string>> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var nodes = next.Keys.Concat(next.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var groups = new List<HashSet<string>>();

        // Tarjan's algorithm; a dozen namespaces are far from any recursion limit
        void Visit(string n)
        {
            index[n] = low[n] = index.Count;
            stack.Push(n);
            foreach (var m in next.GetValueOrDefault(n) ?? [])
            {
                if (!index.ContainsKey(m))
                {
                    Visit(m);
                    low[n] = Math.Min(low[n], low[m]);
                }
                else if (stack.Contains(m))
                {
                    low[n] = Math.Min(low[n], index[m]);
                }
            }

            if (low[n] == index[n])
            {
                var group = new HashSet<string>();
                string m;
                do
                {
                    m = stack.Pop();
                    group.Add(m);
                }
                while (m != n);
                if (group.Count > 1)
                {
                    groups.Add(group);
                }
            }
        }

        foreach (var n in nodes.Where(n => !index.ContainsKey(n)))
        {
            Visit(n);
        }

        return groups;
    }

    /// <summary>A shortest way from <paramref name="start"/> back to itself inside <paramref name="group"/>, as namespaces.</summary>
    public static List<string> CycleThrough(string start, HashSet<string> group, IEnumerable<(string From, string To)> edges)
    {
        var next = edges.Where(e => group.Contains(e.From) && group.Contains(e.To)).ToLookup(e => e.From, e => e.To);
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            foreach (var m in next[n].Order(StringComparer.Ordinal))
            {
                if (m == start)
                {
                    var path = new List<string> { start };
                    for (var at = n; at != start; at = cameFrom[at])
                    {
                        path.Insert(1, at);
                    }

                    path.Add(start);
                    return path;
                }

                if (cameFrom.TryAdd(m, n))
                {
                    queue.Enqueue(m);
                }
            }
        }

        return [start];
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    // the element of arrays, pointers and references, a generic type and its arguments
    private static IEnumerable<TypeReference> Named(TypeReference? reference)
    {
        switch (reference)
        {
            case null or GenericParameter:
                yield break;
            case GenericInstanceType generic:
                foreach (var t in Named(generic.ElementType).Concat(generic.GenericArguments.SelectMany(Named)))
                {
                    yield return t;
                }

                yield break;
            case TypeSpecification spec:
                foreach (var t in Named(spec.ElementType))
                {
                    yield return t;
                }

                yield break;
            default:
                yield return reference;
                yield break;
        }
    }

    private static void UseMethod(MethodReference method, Action<TypeReference?> use)
    {
        use(method.DeclaringType);
        use(method.ReturnType);
        foreach (var p in method.Parameters)
        {
            use(p.ParameterType);
        }

        if (method is GenericInstanceMethod generic)
        {
            foreach (var a in generic.GenericArguments)
            {
                use(a);
            }
        }
    }

    private static void UseAttributes(ICustomAttributeProvider owner, Action<TypeReference?> use)
    {
        foreach (var a in owner.CustomAttributes)
        {
            use(a.AttributeType);
            foreach (var argument in a.ConstructorArguments)
            {
                use(argument.Value as TypeReference);
            }
        }
    }
}
