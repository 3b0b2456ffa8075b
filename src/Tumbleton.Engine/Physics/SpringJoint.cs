using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>A spring-damper between the centres of this object's rigid body and <see cref="ConnectedBody"/>.</summary>
/// <remarks>
/// The spring is slack while the centres' distance stays within [RestLength + MinDistance, RestLength + MaxDistance];
/// beyond that range it pulls (or pushes) with Spring times the excess, and the damper resists the rate of
/// stretching along the axis with Damper times that rate. Both act only outside the range. With no connected body
/// the far end is the world point <see cref="ConnectedAnchor"/>. See <see cref="EnablePreprocessing"/> for how it
/// is solved.
/// </remarks>
public sealed class SpringJoint : Behaviour
{
    private Rigidbody? connectedBody;

    /// <summary>The other body; null joins this body to the world point <see cref="ConnectedAnchor"/>.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody != value)
            {
                connectedBody = value;
                configured = false; // measure the rest length again, with the new far end
                if (system is not null && AutoConfigureConnectedAnchor)
                {
                    Configure();
                }
            }
        }
    }

    /// <summary>Stiffness in newtons per unit of excess distance.</summary>
    public float Spring = 10f;

    /// <summary>Damping in newtons per unit of stretching speed.</summary>
    public float Damper = 0.2f;

    /// <summary>Lower end of the slack range, relative to <see cref="RestLength"/>.</summary>
    public float MinDistance;

    /// <summary>Upper end of the slack range, relative to <see cref="RestLength"/>.</summary>
    public float MaxDistance;

    /// <summary>
    /// When set, the rest length is the centres' distance when the joint is enabled or given its connected body, and
    /// a missing connected body's anchor is this body's position then; when clear, the rest length is 0 and the range
    /// is absolute.
    /// </summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>
    /// When set (the default), the spring is a soft distance limit inside the physics solver, solved together with
    /// contacts and the other springs: stiff networks (a blob of spheres) hold their shape. When clear, it is an
    /// implicit spring-damper impulse applied before each step: stable for any stiffness, but softer under a sustained
    /// load (its stiffness cannot exceed the pair's reduced mass / dt squared).
    /// </summary>
    public bool EnablePreprocessing = true;

    /// <summary>The world point the spring pulls towards when <see cref="ConnectedBody"/> is null.</summary>
    public Vector3 ConnectedAnchor;

    [NotCloned] internal Rigidbody? body;
    [NotCloned] internal PhysicsSystem? system;
    [NotCloned] internal Jitter2.Dynamics.Constraints.DistanceLimit? constraint;
    internal SolverSettings applied;
    internal int index = -1;
    private bool configured;
    private float restLength;

    /// <summary>The distance the slack range is measured from (see <see cref="AutoConfigureConnectedAnchor"/>).</summary>
    public float RestLength
    {
        get
        {
            if (!AutoConfigureConnectedAnchor)
            {
                return 0f;
            }

            if (!configured)
            {
                Configure();
            }

            return restLength;
        }
    }

    /// <summary>The rigid body on this object that the joint moves (found when enabled).</summary>
    public Rigidbody? Body => body;

    /// <summary>Distance between the two ends now.</summary>
    public float CurrentDistance => RestLength >= 0f ? Vector3.Distance(EndA(), EndB()) : 0f;

    internal Vector3 EndA() => body is not null ? body.Position : Transform.Position;

    internal Vector3 EndB() => IsAlive(connectedBody) ? connectedBody!.Position : ConnectedAnchor;

    protected override void OnEnable()
    {
        body = GetComponent<Rigidbody>();
        if (!configured && AutoConfigureConnectedAnchor)
        {
            Configure();
        }

        PhysicsSystem.Current.AddJoint(this);
    }

    private void Configure()
    {
        configured = true;
        var a = EndA();
        if (connectedBody is null)
        {
            ConnectedAnchor = a;
        }

        restLength = Vector3.Distance(a, EndB());
    }

    protected override void OnDisable() => system?.RemoveJoint(this);

    protected override void OnCloned(CloneMap map)
    {
        body = null;
        system = null;
        constraint = null;
        applied = default;
        index = -1;
    }

    /// <summary>The settings a solver constraint was last built or tuned with.</summary>
    internal record struct SolverSettings(float Spring, float Damper, float Low, float High, Vector3 Anchor, float Dt);
}
