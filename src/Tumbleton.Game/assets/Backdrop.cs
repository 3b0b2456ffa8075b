using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>
/// Wraps a background layer's pieces around a band centred on the main camera's height, so a finite set of boxes
/// makes an endless skyline or starfield; the layer itself climbs at a fraction of the camera's pace (MoveBgr).
/// </summary>
public sealed class Backdrop : Behaviour
{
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

        // the layer's height below the camera: pieces are wrapped in camera-relative heights
        float behind = Transform.Position.Y - cam.Transform.Position.Y;
        if (behind == lastY)
        {
            return;
        }

        lastY = behind;
        for (int i = 0; i < pieces.Length; i++)
        {
            float relative = baseHeights[i] + behind;
            relative -= band * MathF.Floor((relative + band / 2f) / band);
            var lp = pieces[i].LocalPosition;
            pieces[i].LocalPosition = new Vector3(lp.X, relative - behind, lp.Z);
        }
    }
}
