/*
 * Gives the jelly its frame-by-frame motion and its death. Each Update refreshes the ground flag,
 * then re-centres the control points and adds extra gravity, and only then may launch a jump,
 * which relies on that fresh flag. Start also runs the centring step once and keeps its result as
 * the column the body is pinned to. Trigger and collision contacts share one handler, which ends
 * the run on a "DeathPlane".
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

public sealed partial class JellyPhysics
{
    /// <summary>The ground ray's extra length beyond <see cref="objectHeigh"/>.</summary>
    public const float GroundRaySlack = 0.1f;

    /// <summary>Casts the ground ray; a landing or a take-off sprays droplets.</summary>
    private void CheckGround()
    {
        // Trigger colliders count as ground too; with the default height of 10 the ray is 10.1
        // long.
        bool hit = Physics.Raycast(Transform.Position, -Vector3.UnitY, objectHeigh + GroundRaySlack, groundLayerMask, QueryTriggerInteraction.Collide);
        bool changed = hit != onGround;
        onGround = hit;
        // The flag starts true, so a first check in mid-air already counts as a take-off.
        if (changed)
        {
            CreateSplashes();
        }
    }

    /// <summary>Mean of the control points; pins them to the column and applies the extra gravity of this frame.</summary>
    private Vector3 UpdateCenter()
    {
        var points = armature?.Transform;
        int count = points?.ChildCount ?? 0;
        if (count == 0)
        {
            // Without control points the object's own position serves as the centre, and pinning
            // and gravity are skipped.
            centerPos = Transform.Position;
        }
        else
        {
            var sum = Vector3.Zero;
            for (int i = 0; i < count; i++)
            {
                sum += points!.GetChild(i).Position;
            }

            centerPos = sum / count;
        }

        var d = centerPos - centerPosDefault;
        var gm = GameManager.Instance;
        if (IsAlive(gm) && count > 0)
        {
            // Every point gets the same horizontal shift, so the body keeps its shape: a mean X of
            // 0.3 against a default of 0 moves each point by -0.3. Height is left to the physics.
            var shift = new Vector3(-d.X, 0f, -d.Z);
            bool tapped = Input.GetButtonDown("Fire1");
            float g = Physics.Gravity.Y;
            float dt = Time.DeltaTime;
            for (int i = 0; i < count; i++)
            {
                var point = points!.GetChild(i);
                point.Position += shift;
                var body = point.SceneObject.GetComponent<Rigidbody>();
                if (!tapped && body is not null)
                {
                    var v = body.Velocity;
                    float m = v.Y < 0f ? gm!.fallup : gm!.lowjump;
                    // The engine already applies gravity once, so only the surplus is added: a
                    // fallup of 2.5 adds 1.5 times gravity.
                    v.Y += g * (m - 1f) * dt;
                    body.Velocity = v;
                }
            }
        }

        if (IsPlaying)
        {
            centerPos = new Vector3(0f, centerPos.Y, 0f);
        }

        if (center is not null)
        {
            center.Transform.Position = centerPos;
        }

        return centerPos;
    }

    /// <summary>Every control point leaves straight up at <see cref="jumpForce"/>; droplets fly at once.</summary>
    private void Jump()
    {
        var points = armature?.Transform;
        int count = points?.ChildCount ?? 0;
        for (int i = 0; i < count; i++)
        {
            var body = points!.GetChild(i).SceneObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                // The velocity is replaced, not added to, so earlier falling or sideways speed
                // does not alter the jump.
                body.Velocity = new Vector3(0f, jumpForce, 0f);
            }
        }

        CreateSplashes();
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    private void Touch(Collider other)
    {
        if (!other.CompareTag("DeathPlane") || !IsPlaying)
        {
            return;
        }

        var player = GetComponent<PlayerController>();
        if (player is null)
        {
            return;
        }

        var sound = Tumbleton.Frontend.SoundManager.Instance;
        if (IsAlive(sound))
        {
            sound!.PlaySound(sound.gameOver, false, true, 1);
        }

        player.Die();
        var root = CharacterRoot;
        var gm = GameManager.Instance;
        // The dead material goes on the root's second child, hence the need for at least two
        // children.
        if (root.ChildCount > 1 && IsAlive(gm) && gm!.playerDeadMaterial is not null)
        {
            var renderer = root.GetChild(1).SceneObject.GetComponent<Renderer>();
            if (renderer is not null)
            {
                renderer.Material = gm.playerDeadMaterial;
            }
        }
    }
}
