using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>
/// The jelly characters. Layout: root; child 0 "Body" (jelly body, player controller, the "Player" trigger, the
/// centre that the camera and water follow); child 1 "Mesh" (the skinned mesh, dead material goes here); child 2
/// "Armature" (the control points: rigid spheres joined by springs).
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Radius of each control point's sphere.</summary>
    public const float PointRadius = 1.2f;

    /// <summary>
    /// Price of the second character. A won run brings 13 to 32 coins (one to two per pickup, about one pickup per
    /// four points), a lost one fewer; with the first launch's gift of 100 the second is bought after a few runs.
    /// </summary>
    public const int SecondPrice = 150;

    /// <summary>Price of the third character: about as many runs again after the second.</summary>
    public const int ThirdPrice = 300;

    private delegate Vector3 Shape(Vector3 unit);

    /// <summary>Three characters: a round blob (free), a rounded cube and a pear (bought with coins).</summary>
    public static List<SceneObject> Build(SceneObject droplet)
    {
        return
        [
            Sold(Make("JellyBlob", "#FF5DA2", "#FFB3D1", droplet, static n => n, Tuning.JumpSpeed, 4000f, 25f), "Blob", 0, true),
            Sold(Make("JellyCube", "#6BD425", "#C8F56A", droplet, Rounded, Tuning.JumpSpeed, 5000f, 30f), "Cube", SecondPrice, false),
            Sold(Make("JellyPear", "#FF9F1C", "#FFD08A", droplet, Pear, Tuning.JumpSpeed, 3500f, 22f), "Pear", ThirdPrice, false),
        ];
    }

    // the catalogue entry: name (its upper case keys the ownership flag), price, and whether it is owned from the start
    private static SceneObject Sold(SceneObject template, string name, int price, bool free)
    {
        template.AddComponent(new Character { characterName = name, price = price, isFree = free });
        return template;
    }

    private static Vector3 Rounded(Vector3 n)
    {
        // a superellipsoid: flat faces, round corners
        float s = MathF.Pow(MathF.Pow(MathF.Abs(n.X), 4f) + MathF.Pow(MathF.Abs(n.Y), 4f) + MathF.Pow(MathF.Abs(n.Z), 4f), 0.25f);
        return n / s * 0.92f;
    }

    private static Vector3 Pear(Vector3 n)
    {
        float narrow = 0.72f + 0.2f * (1f - n.Y) / 2f;
        return new Vector3(n.X * narrow, n.Y, n.Z * narrow);
    }

    private static SceneObject Make(string name, string main, string second, SceneObject droplet, Shape shape, float jump, float spring, float damper)
    {
        float r = Tuning.JellyRadius;
        var centre = new Vector3(0f, r, 0f);
        var root = SceneObject.CreateTemplate(name);

        var body = new SceneObject("Body", root.Transform) { Tag = "Player", Layer = GameLayers.Player };
        body.Transform.LocalPosition = centre;
        var trigger = body.AddComponent<SphereCollider>();
        trigger.Radius = 0.45f * r;
        trigger.IsTrigger = true;
        var carrier = body.AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        var jelly = body.AddComponent<JellyPhysics>();
        body.AddComponent<PlayerController>();
        Eyes(body.Transform, shape, r);

        var meshObject = new SceneObject("Mesh", root.Transform);
        meshObject.Transform.LocalPosition = centre;
        var skin = meshObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = ShapedSphere(shape, r);
        skin.SharedMaterial = new Material(Color.White) { Name = name, MainTexture = Skin(main, second), RimColor = new Color(1f, 1f, 1f, 0.35f) };

        var armature = new SceneObject("Armature", root.Transform) { Layer = GameLayers.Player };
        foreach (var p in PointDirections())
        {
            var point = new SceneObject("Point", armature.Transform);
            point.Transform.LocalPosition = centre + shape(p) * (r - PointRadius);
        }

        var centrePoint = new SceneObject("Point", armature.Transform);
        centrePoint.Transform.LocalPosition = centre;

        jelly.armature = armature;
        jelly.center = body;
        jelly.splashPrefab = droplet;
        jelly.objectHeigh = Tuning.ObjectHeigh;
        jelly.groundLayerMask = GameLayers.GroundMask;
        jelly.jumpForce = jump;
        jelly.spring = spring;
        jelly.damper = damper;
        jelly.shortSpringRad = r;
        jelly.longSpringRad = 2.5f * r;
        jelly.mass = 1f;
        jelly.controlPointSphereRad = PointRadius;
        jelly.controlPointsPhysicsMaterial = new PhysicsMaterial(0.8f, 0f);
        jelly.BuildSoftBody();
        foreach (var point in armature.GetComponentsInChildren<Rigidbody>(true))
        {
            point.FreezeRotation = true;
        }

        jelly.BindSkin(skin);
        return root;
    }

    /// <summary>
    /// Two eyes on the front of the body, standing out of its surface where it is at their own height and side (not
    /// at the depth of the front's centre, which put them too far in or out on the round and the narrowing bodies).
    /// </summary>
    private static void Eyes(Transform body, Shape shape, float r)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var surface = shape(Vector3.Normalize(new Vector3(s * 2.1f, 1.6f, -r))) * r;
            // most of the eye stands out of the face, so the skin bulging as the jelly squashes does not swallow it
            var at = new Vector3(surface.X, surface.Y, surface.Z - 0.2f);
            var eye = Art.Part(body, "Eye", Art.Sphere, Materials.Current.EyeWhite, at, new Vector3(2.4f, 2.8f, 1.2f));
            Art.Part(eye.Transform, "Pupil", Art.Sphere, Materials.Current.EyePupil, new Vector3(0f, -0.05f, -0.35f), new Vector3(0.5f, 0.5f, 0.5f));
        }
    }

    /// <summary>Icosahedron vertices and the six axis directions: an even shell of control points.</summary>
    private static IEnumerable<Vector3> PointDirections()
    {
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] ico =
        [
            new(-1, g, 0), new(1, g, 0), new(-1, -g, 0), new(1, -g, 0),
            new(0, -1, g), new(0, 1, g), new(0, -1, -g), new(0, 1, -g),
            new(g, 0, -1), new(g, 0, 1), new(-g, 0, -1), new(-g, 0, 1),
        ];
        foreach (var v in ico)
        {
            yield return Vector3.Normalize(v);
        }

        yield return Vector3.UnitX;
        yield return -Vector3.UnitX;
        yield return Vector3.UnitY;
        yield return -Vector3.UnitY;
        yield return Vector3.UnitZ;
        yield return -Vector3.UnitZ;
    }

    private static Mesh ShapedSphere(Shape shape, float r)
    {
        var mesh = Mesh.CreateSphere(14, 20);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var n = v[i].LengthSquared() > 0f ? Vector3.Normalize(v[i]) : Vector3.UnitY;
            v[i] = shape(n) * r;
        }

        mesh.RecalculateNormals();
        mesh.Name = "JellyShape";
        return mesh;
    }

    /// <summary>A readable texture: pixel (0, 0) is the main colour (it colours the splashes), with lighter stripes.</summary>
    private static Texture2D Skin(string main, string second)
    {
        var tex = new Texture2D(8, 8, Color.ParseHtml(main)) { Name = "JellySkin", FilterMode = FilterMode.Point };
        var light = Color.ParseHtml(second);
        for (int x = 0; x < 8; x++)
        {
            tex.SetPixel(x, 5, light);
            if (x % 2 == 1)
            {
                tex.SetPixel(x, 2, light);
            }
        }

        tex.Apply();
        return tex;
    }
}
