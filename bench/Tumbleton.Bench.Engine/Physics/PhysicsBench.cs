/*
 * Measures a fixed physics step over one test scene under three settings of spring handling and
 * sleep. For each setting Row creates a host, has Build and Blob fill the scene, warms it up,
 * times every step and finally resets the game loop so that the next row starts with its own
 * scene.
 */
using System.Diagnostics;
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Bench.Engine.Physics;

/// <summary>Cost of one fixed physics step: 60 spheres held by 120 springs (two blobs) and 30 boxes on a ground.</summary>
internal static class PhysicsBench
{
    private const int WarmUpSteps = 1000;
    private const int MeasuredSteps = 2000;

    public static int Run(string[] args)
    {
        Console.WriteLine();
        Console.WriteLine($"Physics fixed step (dt 0.02 s), 60 spheres + 120 springs + 30 boxes + ground + 1 trigger; {MeasuredSteps} steps after {WarmUpSteps}");
        Console.WriteLine($"{"case",-46} {"median us",10} {"p99 us",9} {"max us",9} {"bytes/step",11}");
        // The second and third rows each change one flag from the first, so each difference can be
        // put down to that flag.
        Row("springs in the solver, sleep off (worst case)", preprocessing: true, sleep: false);
        Row("springs as impulses, sleep off", preprocessing: false, sleep: false);
        Row("springs in the solver, sleep on", preprocessing: true, sleep: true);
        return 0;
    }

    private static void Row(string name, bool preprocessing, bool sleep)
    {
        // Keep this order: the host is created before the current physics system is fetched, and
        // the sleep setting is in place before any body exists.
        var host = new HeadlessHost(0.02f);
        var physics = PhysicsSystem.Current;
        physics.AllowSleep = sleep;
        Build(preprocessing);

        for (int i = 0; i < WarmUpSteps; i++)
        {
            physics.FixedStep(0.02f);
        }

        // Allocated before the byte counter is read; inside the window its 16,000 bytes would show
        // up as 8 bytes per step.
        var samples = new double[MeasuredSteps];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            physics.FixedStep(0.02f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredSteps;
        Array.Sort(samples);
        // With 2000 sorted samples the median is index 1000, p99 is index 1980 and the last one is
        // the maximum.
        double median = samples[samples.Length / 2];
        double p99 = samples[(int)(samples.Length * 0.99)];
        Console.WriteLine($"{name,-46} {median,10:F1} {p99,9:F1} {samples[^1],9:F1} {bytes,11:F1}");
        GameLoop.Reset();
        _ = host;
    }

    private static void Build(bool preprocessing)
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        // The trigger is centred between the two blobs and wide enough to reach both, so overlap
        // handling is part of the measured step.
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(10, 2, 10);
        trigger.IsTrigger = true;

        Blob(new Vector3(-3, 2, 0), preprocessing);
        Blob(new Vector3(3, 2, 0), preprocessing);

        // Six columns 2 apart and five layers 1.2 apart, each box turned a little further than the
        // one before. Box 8 falls in column 2 of layer 1, at x = -1 and y = 2.2; the integer
        // division picks the layer.
        for (int i = 0; i < 30; i++)
        {
            var box = new SceneObject("box" + i);
            box.Transform.Position = new Vector3(-5 + (i % 6) * 2f, 1 + (i / 6) * 1.2f, 6);
            box.Transform.Rotation = Mathx.Euler(0, i * 13f, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.AddComponent<Rigidbody>();
        }
    }

    // 30 control points on a sphere, each joined to its next and seventh-next neighbour: 60 springs
    private static void Blob(Vector3 centre, bool preprocessing)
    {
        const int n = 30;
        var root = new SceneObject("blob");
        var points = new Rigidbody[n];
        // The golden angle, about 2.4 radians. Turning by it while y falls in equal steps spreads
        // the points evenly over the sphere.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            // The half step keeps y off the poles, from 0.967 down to -0.967, and r is the radius
            // of the unit sphere at that height.
            float y = 1f - 2f * (i + 0.5f) / n;
            float r = MathF.Sqrt(1f - y * y);
            var p = new SceneObject("p" + i, root.Transform);
            p.Transform.Position = centre + new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
            var rb = p.AddComponent<Rigidbody>();
            rb.Mass = 0.1f;
            p.AddComponent<SphereCollider>().Radius = 0.1f;
            points[i] = rb;
        }

        // A second loop, because a spring may join a point to one with a higher index, which must
        // exist already. The index wraps: point 29 joins 0 and 6. No pair occurs twice with 30
        // points and steps of 1 and 7.
        for (int i = 0; i < n; i++)
        {
            foreach (int step in new[] { 1, 7 })
            {
                var j = points[i].SceneObject.AddComponent<SpringJoint>();
                j.ConnectedBody = points[(i + step) % n];
                j.Spring = 200f;
                j.Damper = 2f;
                j.EnablePreprocessing = preprocessing;
            }
        }
    }
}
