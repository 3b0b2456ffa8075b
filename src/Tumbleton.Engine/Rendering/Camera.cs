using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>A view of the scene: perspective or orthographic, seen from its object's transform (looking along +Z, +X to the right).</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public bool Orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color Background = new(0.1f, 0.1f, 0.15f);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float Depth;

    /// <summary>Part of the screen drawn into, in 0..1 of its size, origin at the top left like screen points.</summary>
    public Rect Viewport = new(0, 0, 1, 1);

    protected override void OnEnable() => RenderSystem.Current.Add(this);

    protected override void OnDisable() => RenderSystem.Current.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            // by index: asked every frame, and the list's enumerator would be boxed through the interface
            Camera? first = null;
            var cameras = RenderSystem.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>True when this camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The drawn area in screen pixels, origin at the top left.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            return new Rect(Viewport.X * w, Viewport.Y * h, MathF.Max(1, Viewport.Width * w), MathF.Max(1, Viewport.Height * h));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>World to view space (row vectors): the camera at the origin looking along +Z, +Y up.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    /// <summary>View space to clip space (row vectors), depth -1 at the near plane to +1 at the far plane; left-handed, so +X stays right.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = MathF.Max(FarClip, NearClip + 1e-3f), aspect = Aspect;
            var p = default(Matrix4x4);
            if (Orthographic)
            {
                float size = MathF.Max(1e-4f, OrthographicSize);
                p.M11 = 1f / (size * aspect);
                p.M22 = 1f / size;
                p.M33 = 2f / (f - n);
                p.M43 = -(f + n) / (f - n);
                p.M44 = 1f;
            }
            else
            {
                float y = 1f / MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
                p.M11 = y / aspect;
                p.M22 = y;
                p.M33 = (f + n) / (f - n);
                p.M34 = 1f;
                p.M43 = -2f * f * n / (f - n);
            }

            return p;
        }
    }

    /// <summary>Screen pixels (origin top left) of a world point; Z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + (1f - vp.Y) * r.Height, vp.Z);
    }

    /// <summary>Viewport position (0..1, origin bottom left) of a world point; Z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, v.Z);
    }

    /// <summary>The world point at screen pixels (X, Y) and distance Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        float startDepth = Vector3.Dot(ray.Origin - Transform.Position, forward);
        float along = Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint((screen.Z - startDepth) / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin top left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Width * 2f - 1f;
        float ny = 1f - (screen.Y - r.Y) / r.Height * 2f;
        Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }
}
