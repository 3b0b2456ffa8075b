using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

/// <summary>
/// Jitter's broad phase keeps its pairs in a hash set whose hash is seeded per process, so the order in which it finds
/// contacts changes from run to run. Shifting the ids of every shape and body (by creating a few colliders first)
/// reshuffles that order inside one process the same way a new process does.
/// </summary>
public class DeterminismTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_pile_lands_the_same_whatever_order_the_broad_phase_finds_its_contacts_in(int shift)
    {
        var expected = PileLanding(0);

        var actual = PileLanding(shift);

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Collisions_found_in_one_step_are_reported_in_the_order_their_colliders_were_made()
    {
        var host = Scene3D.Host();
        Scene3D.Ground(size: 40f);
        var order = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            var rb = Scene3D.Ball(new Vector3(i * 2f - 7f, 1f, 0f), name: "ball" + i);
            int index = i;
            rb.SceneObject.AddComponent<OrderRecorder>().Hit = () => order.Add(index);
        }

        host.RunSeconds(1f);

        Assert.Equal(Enumerable.Range(0, 8), order); // all land in the same step
    }

    /// <summary>Boxes dropped onto two overlapping floor slabs: most bodies touch several others at once.</summary>
    private static List<string> PileLanding(int shift)
    {
        var host = Scene3D.Host();
        for (int i = 0; i < shift; i++)
        {
            Scene3D.Box(new Vector3(500f + 3f * i, 0f, 0f), Vector3.One, name: "padding");
        }

        Scene3D.Box(new Vector3(-4.9f, -0.5f, 0f), new Vector3(10f, 1f, 10f), name: "left slab");
        Scene3D.Box(new Vector3(4.9f, -0.5f, 0f), new Vector3(10f, 1f, 10f), name: "right slab");
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("crate" + i);
            o.Transform.Position = new Vector3((i % 3 - 1) * 0.7f, 0.6f + i * 0.9f, (i % 2) * 0.4f - 0.2f);
            o.Transform.Rotation = Mathx.Euler(7f * i, 13f * i, 5f * i);
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = o.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3(0.5f - 0.15f * i, 0f, 0.1f * i);
            bodies.Add(rb);
        }

        var trace = new List<string>();
        for (int step = 0; step < 150; step++)
        {
            host.Step();
            if (step % 10 == 9)
            {
                // exact bits: the fault showed as differences in the last digits
                trace.Add(string.Join(" ", bodies.Select(b => Bits(b.Position) + "/" + Bits(b.Rotation))));
            }
        }

        return trace;
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}";

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private sealed class OrderRecorder : Behaviour
    {
        public Action? Hit;

        protected override void OnCollisionEnter(Collision collision) => Hit?.Invoke();
    }
}
