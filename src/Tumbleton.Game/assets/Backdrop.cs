using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>
/// A background that keeps to the main camera's height while its pieces drift down at a fraction of the camera's
/// climb and wrap around a band, so a finite set of boxes makes an endless skyline or starfield.
/// </summary>
public sealed class Backdrop : Behaviour
{
    /// <summary>Share of the camera's climb by which the pieces drift (0 = fixed to the camera).</summary>
    public float parallax = 0.2f;

    /// <summary>Height of the band the pieces wrap in, centred on the camera.</summary>
    public float band = 600f;

    private Transform[] pieces = [];
    private float[] baseHeights = [];
    private float lastY = float.NaN;

    /// <summary>Records the pieces (the children) and their heights in the band.</summary>
    public void Capture()
    {
        pieces = new Transform[Transform.ChildCount];
        baseHeights = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = Transform.GetChild(i);
            baseHeights[i] = pieces[i].LocalPosition.Y;
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }

        float y = cam.Transform.Position.Y;
        if (y == lastY)
        {
            return;
        }

        lastY = y;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
        float shift = y * parallax;
        for (int i = 0; i < pieces.Length; i++)
        {
            float local = baseHeights[i] - shift;
            local -= band * MathF.Floor((local + band / 2f) / band);
            var lp = pieces[i].LocalPosition;
            pieces[i].LocalPosition = new Vector3(lp.X, local, lp.Z);
        }
    }
}
