using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>Shapes the fall of a free body: it falls faster than it rises, and a rise ends early once the tap is let go.</summary>
public sealed class Falling : Behaviour
{
    /// <summary>Gravity multiplier while the body falls.</summary>
    public float fa = 2.5f;

    /// <summary>Gravity multiplier while it rises without the jump input held.</summary>
    public float lowjump = 2f;

    /// <summary>The rigid body on the same object, taken at creation.</summary>
    public Rigidbody? rd;

    protected override void Awake() => rd = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (rd is null)
        {
            return;
        }

        var v = rd.Velocity;
        float multiplier;
        if (v.Y < 0f)
        {
            multiplier = fa;
        }
        else if (Input.GetButton("Fire1"))
        {
            return;
        }
        else
        {
            multiplier = lowjump;
        }

        rd.Velocity = v with { Y = v.Y + Physics.Gravity.Y * (multiplier - 1f) * Time.DeltaTime };
    }
}
