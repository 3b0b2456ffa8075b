/*
 * Supplies the scene builders and helper behaviours shared by the physics tests. Scene3D.Host
 * comes first and sets the timing; Ground, Ball and Box then place objects, to which a test can
 * add a Mover to cause motion or a ContactRecorder to log the callbacks. Tests run the host and
 * read the recorder's public fields afterwards.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

/// <summary>Counts the contact callbacks one object receives, per kind and per other collider.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public int Enters;
    public int Stays;
    public int Exits;
    public int Collisions;
    public readonly List<Collider> EnteredBy = new();
    public readonly List<Collider> CollidedWith = new();
    /// <summary>
    /// Overwritten by each new collision, so it belongs to the last entry of CollidedWith.
    /// </summary>
    public Vector3 LastNormal;
    public Action<Collider>? OnEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        EnteredBy.Add(other);
        // Runs after the count and list are updated, so a handler that reads them finds this entry
        // included.
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other) => Stays++;

    protected override void OnTriggerExit(Collider other) => Exits++;

    protected override void OnCollisionEnter(Collision collision)
    {
        Collisions++;
        CollidedWith.Add(collision.Collider);
        LastNormal = collision.Normal;
    }
}

/// <summary>Moves its object by a fixed velocity every frame (like an animation would) or every fixed step.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Picks which one of the two callbacks moves the object, so a frame that also runs a fixed
    /// step does not move it twice.
    /// </summary>
    public bool InFixedUpdate;

    protected override void Update()
    {
        if (!InFixedUpdate)
        {
            Transform.Position += Velocity * Time.DeltaTime;
        }
    }

    protected override void FixedUpdate()
    {
        if (InFixedUpdate)
        {
            Transform.Position += Velocity * Time.DeltaTime;
        }
    }
}

/// <summary>Builders for small physics scenes; every frame of the host is exactly one fixed step.</summary>
internal static class Scene3D
{
    public const float Step = 0.02f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: Step);
        // Has to equal the frame time; otherwise some frames would run no step or two, and counts
        // given to Run would no longer be step counts.
        Time.FixedDeltaTime = Step;
        return host;
    }

    public static SceneObject Ground(float top = 0f, float size = 20f, int layer = 0)
    {
        var g = new SceneObject("ground") { Layer = layer };
        // The box is 1 thick, so its centre lies half a unit under the wanted top: top = 0 puts it
        // at y = -0.5.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, bool gravity = true, string name = "ball", Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        // Placed before the components are added, so they start out at this position instead of
        // being moved there from the origin.
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, string name = "box", int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}
