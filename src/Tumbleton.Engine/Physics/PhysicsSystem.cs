using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

/// <summary>The loop's physics: one Jitter world, the bodies of rigid bodies and colliders, springs, queries and contacts.</summary>
/// <remarks>
/// Each fixed step: moved transforms are synced into their bodies, forces and springs are applied, the world is
/// stepped, dynamic poses are written to the transforms, then trigger and collision callbacks are delivered.
/// </remarks>
public sealed partial class PhysicsSystem : IEngineSystem, IBroadPhaseFilter
{
    /// <summary>Smallest radius or box side a collider is built with (Jitter rejects empty shapes).</summary>
    public const float MinimumSize = 1e-4f;

    // slots of the broad phase's pair table in a new world (see ShrinkPairTable)
    internal const int PairTableSlots = 1024;

    // change of the pair's stretching speed (units per second) in one step that wakes a sleeping end of a spring
    private const float SpringWakeSpeed = 0.05f;

    private readonly World world;
    private readonly List<Rigidbody> rigidbodies = new(64);
    private readonly List<Collider> ownBodies = new(64);
    private readonly List<Collider> triggers = new(16);
    private readonly List<SpringJoint> joints = new(64);
    private readonly Dictionary<ulong, Collider> shapeOwners = new(128);
    private readonly List<Collider> scratchColliders = new(16);
    private readonly Stack<List<Collider>> carriedLists = new();
    private readonly uint[] layerMatrix = new uint[Layers.Count];
    private int nextColliderId;
    private float dampingDt = Time.DefaultFixedDeltaTime;
    private bool disposed;

    public PhysicsSystem()
    {
        world = new World();
        // the regular solver works through contacts in the broad phase's hash order, which is seeded per process,
        // so a body touching two things came out a little different in every run; this order depends only on the scene
        world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = this;
        ShrinkPairTable(world.DynamicTree);
        Array.Fill(layerMatrix, uint.MaxValue);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>The physics of the running loop (installed with the loop).</summary>
    public static PhysicsSystem Current => GameLoop.Current.GetSystem<PhysicsSystem>() ?? EngineSystems.Reinstalled<PhysicsSystem>();

    /// <summary>Acceleration of gravity for bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether queries count triggers when asked to follow the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether bodies at rest may sleep (skipped until something wakes them).</summary>
    public bool AllowSleep
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>
    /// A transform-driven body (kinematic rigid body or moved collider) that moves further than this in one step is
    /// teleported instead of swept with a velocity, so resets and placements do not fling what rests on it.
    /// </summary>
    public float TeleportDistance { get; set; } = 2f;

    /// <summary>
    /// Report trigger overlaps between two colliders of which neither has a rigid body (off by default, as in common
    /// engines: level triggers touching level geometry stay quiet).
    /// </summary>
    public bool TriggersBetweenStaticColliders { get; set; }

    /// <summary>Number of live rigid bodies.</summary>
    public int RigidbodyCount => rigidbodies.Count;

    /// <summary>Number of live spring joints.</summary>
    public int JointCount => joints.Count;

    internal World World => world;

    /// <summary>Bodies in use in the Jitter world (without its built-in null body and the spare ones kept for reuse).</summary>
    internal int WorldBodyCount => world.RigidBodies.Count - 1 - spareBodies.Count - spareStillBodies.Count;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMatrix[a] & (1u << b)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerMatrix[layer]);
    }

    internal bool LayersCollide(Collider a, Collider b) =>
        (layerMatrix[a.owner!.Layer & 31] & (uint)b.LayerBit) != 0;

    /// <summary>Broad phase: triggers never make contacts (they are found by overlap queries), and layers may ignore each other.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && LayersCollide(ca, cb);
    }

    public void FixedStep(float dt)
    {
        if (disposed || dt <= 0f)
        {
            return;
        }

        if (dt != dampingDt)
        {
            dampingDt = dt;
            foreach (var rb in rigidbodies)
            {
                RefreshDamping(rb);
            }
        }

        SyncRigidbodies(dt);
        SyncOwnBodies(dt);
        ApplySprings(dt);
        beginPairs.Clear();
        world.Step(dt, false);
        WriteBack();
        FindTriggerPairs();
        FindCollisionEnters();
        Deliver();
    }

    // Jitter's broad phase keeps its candidate pairs in an open-addressed table that never has fewer than 16384
    // slots, and it walks every slot in each step; a scene here holds a few hundred pairs, so walking the empty slots
    // was a tenth of the step. A new world's empty table is swapped for a smaller one: it still grows (to 16384
    // slots) past half full. Where the pairs sit in it changes nothing: the table's hash is seeded per process
    // anyway, and the solver works in an order of its own.
    private static void ShrinkPairTable(DynamicTree tree)
    {
        var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
        var slots = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2")?.GetField("Slots");
        if (table is null || slots is null || tree.HashSetInfo is not { Count: 0, TotalSize: > PairTableSlots })
        {
            return; // another version of the library: it keeps its own table
        }

        slots.SetValue(table, Array.CreateInstanceFromArrayType(slots.FieldType, PairTableSlots));
    }

    public void Shutdown()
    {
        if (!disposed)
        {
            disposed = true;
            world.Dispose();
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
