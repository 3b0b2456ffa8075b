using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>A splash droplet: lives a few seconds and leaves one coloured splat on the ground it lands on.</summary>
public sealed class Splash : Behaviour
{
    /// <summary>Lifetime used when no run controller is around to say otherwise.</summary>
    public const float DefaultLifeTime = 3f;

    /// <summary>Template of the splat left on ground.</summary>
    public SceneObject? splashOnGRoundPrefab;

    /// <summary>Set once the droplet has left its splat.</summary>
    public bool hasDie;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        Destroy(SceneObject, IsAlive(gm) ? gm!.splashLifeTime : DefaultLifeTime);
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (other.CompareTag("Ground"))
        {
            var gm = GameManager.Instance;
            if (hasDie || !IsAlive(gm) || gm!.GameState != GameState.Playing)
            {
                return;
            }

            hasDie = true;
            if (splashOnGRoundPrefab is not null)
            {
                LeaveSplat(other, gm.splashLifeTime);
            }

            Destroy(SceneObject);
        }
        else if (other.CompareTag("DeathPlane"))
        {
            Destroy(SceneObject);
        }
    }

    private void LeaveSplat(Collider ground, float lifeTime)
    {
        var splat = Instantiate(splashOnGRoundPrefab!);
        splat.Transform.SetParent(ground.Transform, true);
        splat.Transform.Position = ground.ClosestPoint(Transform.Position) + Vector3.UnitY;
        splat.Transform.LocalScale *= Transform.LocalScale.X;
        var own = GetComponentInChildren<MeshRenderer>(true)?.SharedMaterial;
        var target = splat.GetComponentInChildren<MeshRenderer>(true)?.SharedMaterial;
        if (own is not null && target is not null)
        {
            target.Color = own.Color;
        }

        Destroy(splat, lifeTime);
    }
}
