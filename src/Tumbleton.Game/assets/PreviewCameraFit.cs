using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>Keeps an orthographic preview camera showing at least a given width and height, whatever the window's shape.</summary>
public sealed class PreviewCameraFit : Behaviour
{
    /// <summary>Half the width that must be in view, in world units.</summary>
    public float halfWidth = 10f;

    /// <summary>Half the height that must be in view, in world units.</summary>
    public float halfHeight = 10f;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.OrthographicSize = MathF.Max(halfHeight, halfWidth / camera.Aspect);
        }
    }
}
