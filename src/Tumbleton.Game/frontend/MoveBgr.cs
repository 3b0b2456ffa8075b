using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>Keeps a background layer at a fraction of the camera's height, so farther layers seem to move more slowly.</summary>
public sealed class MoveBgr : Behaviour
{
    /// <summary>The layer's world height when the scene started.</summary>
    public float starpos;

    /// <summary>The scene's main camera, taken before the first frame.</summary>
    public Camera? cam;

    /// <summary>Share of the camera's height added to the layer's height (0 stays put, 1 follows the camera).</summary>
    public float parallaxEff;

    protected override void Start()
    {
        cam = Camera.Main;
        starpos = Transform.Position.Y;
    }

    protected override void FixedUpdate()
    {
        if (cam is null)
        {
            return;
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, starpos + cam.Transform.Position.Y * parallaxEff, p.Z);
    }
}
