using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

public sealed partial class JellyPhysics
{
    /// <summary>Upward part of each droplet's impulse.</summary>
    public const float SplashLift = 10f;

    /// <summary>Sprays droplets from the control points, up and outward from the body's axis; only during a run.</summary>
    public void CreateSplashes()
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm) || gm!.GameState != GameState.Playing || splashPrefab is null)
        {
            return;
        }

        var points = armature?.Transform;
        int count = points?.ChildCount ?? 0;
        var jelly = Transform.Position;
        // the count is drawn again before every droplet, so a wide range leans towards its lower bound
        for (int i = 0; i < Rand.Range(gm.minNumberOfSplash, gm.maxNumberOfSplash); i++)
        {
            var droplet = Instantiate(splashPrefab);
            // the last control point is never chosen; an empty range gives 0
            int index = Rand.Range(0, count - 1);
            if (count > 0)
            {
                droplet.Transform.Position = points!.GetChild(index).Position;
            }

            droplet.Transform.LocalScale = Vector3.One * Rand.Range(gm.minSplashScale, gm.maxSplashScale);
            var body = droplet.GetComponent<Rigidbody>();
            if (body is not null)
            {
                var p = droplet.Transform.Position;
                body.AddForce(new Vector3(p.X - jelly.X, SplashLift, p.Z - jelly.Z), ForceMode.Impulse);
            }
        }
    }
}
