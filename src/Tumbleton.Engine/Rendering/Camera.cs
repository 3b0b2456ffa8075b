namespace Tumbleton.Engine;

/// <summary>A view of the scene: perspective or orthographic, seen from its object's transform.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color Background = new(0.1f, 0.1f, 0.15f);

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>Cameras draw in ascending depth; the lowest clears the screen.</summary>
    public float Depth;

    protected override void OnEnable() => RenderSystem.Current.Add(this);

    protected override void OnDisable() => RenderSystem.Current.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in RenderSystem.Current.Cameras)
            {
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }
}
