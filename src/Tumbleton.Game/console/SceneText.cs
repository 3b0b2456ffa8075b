using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tumbleton.Engine;

namespace Tumbleton.Console;

/// <summary>
/// The loaded scenes as the console's <c>scene</c> prints them: one line an object ("+" active, "-" its own flag
/// off) with its local placement where it is not the identity, under it one line a component with its public
/// fields, children indented. Long lines wrap, so each fits a row of the log view.
/// </summary>
public static class SceneText
{
    /// <summary>Longest line written; longer component lines go on in indented lines.</summary>
    public const int LineWidth = 110;

    // a field's text is cut at this length, so one long value does not fill a page
    private const int ValueWidth = 40;

    /// <summary>
    /// The objects from <paramref name="path"/> down <paramref name="depth"/> levels (1: the objects alone). An empty path
    /// starts at the roots of every loaded scene; "A/B/C" walks from a root by child names; a name without "/" is the
    /// first object of that name, inactive ones included, depth first in child order.
    /// </summary>
    public static string Describe(SceneManager scenes, string path, int depth)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        var text = new StringBuilder();
        if (path.Length == 0)
        {
            foreach (var scene in scenes.LoadedScenes)
            {
                var roots = scene.RootObjects.Where(EngineObject.IsAlive).ToList();
                string title = scene.BuildIndex < 0 && scene != scenes.ActiveScene ? "kept across loads" : scene.Name + " (build " + scene.BuildIndex + ")";
                text.Append(title).Append(": ").Append(Count(roots.Count, "root")).Append('\n');
                foreach (var root in roots)
                {
                    Write(text, root, 0, depth);
                }
            }
        }
        else
        {
            var start = Find(scenes, path) ?? throw new ConsoleException("no object '" + path + "' in the loaded scenes");
            text.Append(PathOf(start)).Append('\n');
            Write(text, start, 0, depth);
        }

        return text.ToString().TrimEnd('\n');
    }

    /// <summary>How a field's value reads: numbers in invariant culture, vectors in brackets, colours as #RRGGBBAA, "@" before a scene object or component.</summary>
    public static string Value(object? value)
    {
        string text = value switch
        {
            null => "null",
            string s => "\"" + s.ReplaceLineEndings(" ") + "\"",
            bool b => b ? "true" : "false",
            float f => Number(f),
            double d => d.ToString("G4", CultureInfo.InvariantCulture),
            Enum e => e.ToString(),
            Vector2 v => Numbers(v.X, v.Y),
            Vector3 v => Vector(v),
            Vector4 v => Numbers(v.X, v.Y, v.Z, v.W),
            Quaternion q => Numbers(q.X, q.Y, q.Z, q.W),
            Color c => "#" + c.R8.ToString("X2", CultureInfo.InvariantCulture) + c.G8.ToString("X2", CultureInfo.InvariantCulture)
                + c.B8.ToString("X2", CultureInfo.InvariantCulture) + c.A8.ToString("X2", CultureInfo.InvariantCulture),
            EngineObject o when !EngineObject.IsAlive(o) => "destroyed " + o.GetType().Name,
            SceneObject o => "@" + o.Name,
            Component c => "@" + c,
            Asset a => a.Name.Length > 0 ? a.GetType().Name + " \"" + a.Name + "\"" : a.GetType().Name,
            Delegate => "handler",
            Array a => a.GetType().GetElementType()!.Name + "[" + a.Length + "]",
            ICollection c => value.GetType().Name.Split('`')[0] + "[" + c.Count + "]",
            IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
            _ when value.GetType().IsValueType => value.ToString() ?? "",
            _ => value.GetType().Name,
        };
        return text.Length > ValueWidth ? text[..(ValueWidth - 3)] + "..." : text;
    }

    private static void Write(StringBuilder text, SceneObject obj, int level, int depth)
    {
        string indent = new(' ', 2 * level);
        var t = obj.Transform;
        text.Append(indent).Append(obj.ActiveSelf ? "+ " : "- ").Append(obj.Name);
        if (t.LocalPosition != Vector3.Zero)
        {
            text.Append("  at ").Append(Vector(t.LocalPosition));
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            text.Append("  turned ").Append(Vector(t.LocalEulerAngles));
        }

        if (t.LocalScale != Vector3.One)
        {
            text.Append("  scaled ").Append(Vector(t.LocalScale));
        }

        var children = t.Children.Where(c => EngineObject.IsAlive(c.SceneObject)).ToList();
        if (level + 1 >= depth && children.Count > 0)
        {
            text.Append("  (").Append(Count(children.Count, "child", "children")).Append(" not shown)");
        }

        text.Append('\n');
        foreach (var component in obj.GetComponents<Component>())
        {
            if (component is not Transform && EngineObject.IsAlive(component))
            {
                WrapLine(text, indent + "    ", Describe(component));
            }
        }

        if (level + 1 < depth)
        {
            foreach (var child in children)
            {
                Write(text, child.SceneObject, level + 1, depth);
            }
        }
    }

    private static List<string> Describe(Component component)
    {
        var parts = new List<string> { component is Behaviour { Enabled: false } ? component.GetType().Name + " (disabled)" : component.GetType().Name };
        AddSettings(parts, component);
        foreach (var field in PublicFields(component.GetType()))
        {
            parts.Add(field.Name + "=" + Value(field.GetValue(component)));
        }

        return parts;
    }

    // settings the engine keeps as properties (the physics' shapes, a text's content) that a tester asks about first
    private static void AddSettings(List<string> parts, Component component)
    {
        switch (component)
        {
            case Collider collider:
                parts.Add("IsTrigger=" + Value(collider.IsTrigger));
                parts.Add("Center=" + Value(collider.Center));
                parts.Add(collider switch
                {
                    SphereCollider s => "Radius=" + Value(s.Radius),
                    BoxCollider b => "Size=" + Value(b.Size),
                    _ => "",
                });
                break;
            case Rigidbody body:
                parts.Add("Mass=" + Value(body.Mass));
                parts.Add("IsKinematic=" + Value(body.IsKinematic));
                parts.Add("Velocity=" + Value(body.Velocity));
                break;
            case Text label:
                parts.Add("Content=" + Value(label.Content));
                break;
        }

        parts.RemoveAll(p => p.Length == 0);
    }

    private static FieldInfo[] PublicFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance);

    // the parts joined by two spaces, going on in indented lines past the line width
    private static void WrapLine(StringBuilder text, string indent, List<string> parts)
    {
        int start = text.Length;
        text.Append(indent).Append(parts[0]);
        for (int i = 1; i < parts.Count; i++)
        {
            if (text.Length - start + 2 + parts[i].Length > LineWidth)
            {
                text.Append('\n');
                start = text.Length;
                text.Append(indent).Append("    ");
            }
            else
            {
                text.Append("  ");
            }

            text.Append(parts[i]);
        }

        text.Append('\n');
    }

    private static SceneObject? Find(SceneManager scenes, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var scene in scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = names.Length == 1 ? FindByName(root, names[0]) : Walk(root, names);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? Walk(SceneObject root, string[] names)
    {
        if (!EngineObject.IsAlive(root) || root.Name != names[0])
        {
            return null;
        }

        var at = root.Transform;
        for (int i = 1; i < names.Length && at is not null; i++)
        {
            at = at.Children.FirstOrDefault(c => EngineObject.IsAlive(c.SceneObject) && c.SceneObject.Name == names[i]);
        }

        return at?.SceneObject;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!EngineObject.IsAlive(obj))
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            if (FindByName(child.SceneObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private static string Count(int n, string one, string? many = null) => n + " " + (n == 1 ? one : many ?? one + "s");

    private static string Vector(Vector3 v) => Numbers(v.X, v.Y, v.Z);

    private static string Numbers(params float[] values) => "(" + string.Join(", ", values.Select(Number)) + ")";

    private static string Number(float f) => (MathF.Abs(f) < 5e-5f ? 0f : f).ToString("0.####", CultureInfo.InvariantCulture);
}
