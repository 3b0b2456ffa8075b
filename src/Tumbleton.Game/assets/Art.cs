using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>Shared meshes and small builders for the authored objects.</summary>
public static class Art
{
    /// <summary>Unit cube.</summary>
    public static readonly Mesh Box = Mesh.CreateBox();

    /// <summary>Sphere of diameter 1.</summary>
    public static readonly Mesh Sphere = Mesh.CreateSphere(10, 14);

    /// <summary>Cylinder of radius 0.5 and height 2 along Y.</summary>
    public static readonly Mesh Cylinder = Mesh.CreateCylinder(20);

    /// <summary>A child (or template part) drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>A lit material with an optional rim.</summary>
    public static Material Lit(string name, string html, float rim = 0f)
    {
        var m = new Material(Color.ParseHtml(html)) { Name = name };
        if (rim > 0f)
        {
            m.RimColor = new Color(1f, 1f, 1f, rim);
        }

        return m;
    }

    /// <summary>An unlit material (backgrounds, effects).</summary>
    public static Material Unlit(string name, Color color, bool transparent = false) =>
        new(color) { Name = name, Unlit = true, Transparent = transparent };

    /// <summary>A box collider on <paramref name="o"/> (trigger or solid), with its object's tag and layer.</summary>
    public static BoxCollider Collider(SceneObject o, Vector3 size, bool trigger, string tag, int layer, Vector3 center = default)
    {
        o.Tag = tag;
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = trigger;
        return c;
    }
}
