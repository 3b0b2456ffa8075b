using System.Numerics;
using Jitter2.Dynamics;

namespace Tumbleton.Engine;

/// <summary>A simulated body: the colliders on its object and below it move with it.</summary>
/// <remarks>
/// Dynamic bodies write their pose to the transform after every fixed step; moving the transform from code
/// teleports the body (its velocity is kept). Kinematic bodies follow their transform (or <see cref="MovePosition"/>)
/// with the velocity that gets them there in one step, so bodies resting on them are carried.
/// Drag: every fixed step the velocity is multiplied by 1 / (1 + Drag * dt), the angular velocity likewise by
/// 1 / (1 + AngularDrag * dt).
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    [NotCloned] internal RigidBody? body;
    [NotCloned, KeptOnReuse] internal List<Collider> colliders = new(2);
    [NotCloned] internal PhysicsSystem? system;
    internal int index = -1;
    internal int seenVersion;
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;

    /// <summary>Mass in kilograms (must be positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            }

            mass = value;
            system?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag, 0 or more (see the class remarks).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            system?.RefreshDamping(this);
        }
    }

    /// <summary>Angular drag, 0 or more (see the class remarks).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            system?.RefreshDamping(this);
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                system?.RefreshMotionType(this);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null)
            {
                body.AllowedMotion = PhysicsSystem.ToMotionAxes(value);
            }
        }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world units per second (a kinematic body's is derived from its motion; a sleeping body's is zero).</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : body.IsActive ? body.Velocity : Vector3.Zero;
        set
        {
            velocity = value;
            if (body is not null && !isKinematic)
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : body.IsActive ? body.AngularVelocity : Vector3.Zero;
        set
        {
            angularVelocity = value;
            if (body is not null && !isKinematic)
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>World position of the body; setting it teleports body and transform.</summary>
    public Vector3 Position
    {
        get => body is not null ? body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            if (body is not null)
            {
                body.Position = value;
                seenVersion = Transform.version;
            }
        }
    }

    /// <summary>World rotation of the body; setting it teleports body and transform.</summary>
    public Quaternion Rotation
    {
        get => body is not null ? body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body is not null)
            {
                body.Orientation = Transform.Rotation;
                seenVersion = Transform.version;
            }
        }
    }

    /// <summary>Whether the body is asleep (at rest and skipped by the solver until something wakes it).</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Kinematic: moves to <paramref name="position"/> during the next fixed step (carrying what rests on it). Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic)
        {
            Position = position;
            return;
        }

        if (!hasMoveTarget)
        {
            moveRotation = Rotation;
        }

        movePosition = position;
        hasMoveTarget = true;
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> during the next fixed step. Dynamic: teleports.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic)
        {
            Rotation = rotation;
            return;
        }

        if (!hasMoveTarget)
        {
            movePosition = Position;
        }

        moveRotation = Quaternion.Normalize(rotation);
        hasMoveTarget = true;
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change; no effect on kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    protected override void OnEnable() => PhysicsSystem.Current.AddRigidbody(this);

    protected override void OnDisable() => system?.RemoveRigidbody(this);

    protected override void OnCloned(CloneMap map)
    {
        body = null;
        if (map.IsReuse)
        {
            colliders.Clear();
        }
        else
        {
            colliders = new List<Collider>(2);
        }

        system = null;
        index = -1;
        hasMoveTarget = false;
        pendingForce = default;
        pendingAcceleration = default;
    }

    // the live body reads these when it is created
    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;
}
