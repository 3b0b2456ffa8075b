using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

public sealed partial class JellyPhysics
{
    /// <summary>
    /// Builds the soft body of a character template from the authoring parameters: every child of
    /// <see cref="armature"/> becomes a control point (a rigid body with a small sphere collider); every pair
    /// of points at most <see cref="shortSpringRad"/> apart gets a short spring, every pair further apart but
    /// within <see cref="longSpringRad"/> a long one. Distances are measured in the armature's own units.
    /// Building again replaces what an earlier build made. Returns the number of springs.
    /// </summary>
    public int BuildSoftBody()
    {
        if (armature is null)
        {
            throw new InvalidOperationException("the jelly body needs an armature to build its control points on");
        }

        var arm = armature.Transform;
        int count = arm.ChildCount;
        var bodies = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            var point = arm.GetChild(i).SceneObject;
            foreach (var old in point.GetComponents<SpringJoint>())
            {
                DestroyImmediate(old);
            }

            var body = point.GetComponent<Rigidbody>() ?? point.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.Drag = controlPointsLinearDrag;
            body.AngularDrag = controlPointsAngularDrag;
            bodies[i] = body;

            var sphere = point.GetComponent<SphereCollider>() ?? point.AddComponent<SphereCollider>();
            sphere.Radius = controlPointSphereRad;
            sphere.Material = controlPointsPhysicsMaterial;
        }

        int springs = 0;
        for (int i = 0; i < count; i++)
        {
            var a = arm.GetChild(i);
            for (int j = i + 1; j < count; j++)
            {
                var b = arm.GetChild(j);
                float local = Vector3.Distance(a.LocalPosition, b.LocalPosition);
                if (local > longSpringRad)
                {
                    continue;
                }

                var joint = a.SceneObject.AddComponent<SpringJoint>();
                joint.ConnectedBody = bodies[j];
                joint.Spring = spring;
                joint.Damper = damper;
                // no slack: the spring pulls back towards the distance the points have when the clone goes live
                joint.AutoConfigureConnectedAnchor = true;
                joint.MinDistance = 0f;
                joint.MaxDistance = 0f;
                joint.EnablePreprocessing = enablePreProcessing;
                springs++;
            }
        }

        return springs;
    }

    /// <summary>
    /// Lays out control points for a round jelly under <paramref name="armature"/>, in its units: a top and a
    /// bottom point, <paramref name="rings"/> rings of <paramref name="segments"/> points between them (each ring
    /// turned half a step against the one above) and, last, a centre point, which droplets never start from.
    /// </summary>
    public static void AddBallControlPoints(SceneObject armature, float radius, int rings = 2, int segments = 6)
    {
        ArgumentNullException.ThrowIfNull(armature);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        int n = 0;
        void Add(Vector3 p) => armature.CreateChild("ControlPoint" + n++, p);

        Add(new Vector3(0, radius, 0));
        for (int r = 1; r <= rings; r++)
        {
            float polar = MathF.PI * r / (rings + 1);
            float y = radius * MathF.Cos(polar);
            float ringRadius = radius * MathF.Sin(polar);
            float turn = (r % 2) * MathF.PI / segments;
            for (int s = 0; s < segments; s++)
            {
                float a = 2 * MathF.PI * s / segments + turn;
                Add(new Vector3(ringRadius * MathF.Cos(a), y, ringRadius * MathF.Sin(a)));
            }
        }

        Add(new Vector3(0, -radius, 0));
        Add(Vector3.Zero);
    }

    /// <summary>
    /// Binds a skinned mesh to the control points: each vertex follows its (up to) four nearest points,
    /// weighted by inverse squared distance in the rest pose; the current pose becomes the bind pose.
    /// </summary>
    public void BindSkin(SkinnedMeshRenderer skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (armature is null || skin.SharedMesh is null)
        {
            throw new InvalidOperationException("binding a skin needs an armature and a mesh");
        }

        var arm = armature.Transform;
        var bones = new Transform[arm.ChildCount];
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = arm.GetChild(i);
        }

        var vertices = skin.SharedMesh.Vertices;
        var weights = new BoneWeight[vertices.Length];
        Span<int> best = stackalloc int[4];
        Span<float> dist = stackalloc float[4];
        for (int v = 0; v < vertices.Length; v++)
        {
            var p = skin.Transform.TransformPoint(vertices[v]);
            best.Fill(-1);
            dist.Fill(float.PositiveInfinity);
            for (int b = 0; b < bones.Length; b++)
            {
                float d = Vector3.DistanceSquared(p, bones[b].Position);
                for (int k = 0; k < 4; k++)
                {
                    if (d < dist[k])
                    {
                        for (int m = 3; m > k; m--)
                        {
                            dist[m] = dist[m - 1];
                            best[m] = best[m - 1];
                        }

                        dist[k] = d;
                        best[k] = b;
                        break;
                    }
                }
            }

            weights[v] = Weights(best, dist);
        }

        skin.Bones = bones;
        skin.BoneWeights = weights;
        skin.RecordBindPoses();
    }

    private static BoneWeight Weights(ReadOnlySpan<int> best, ReadOnlySpan<float> dist)
    {
        Span<float> w = stackalloc float[4];
        float total = 0f;
        for (int k = 0; k < 4; k++)
        {
            if (best[k] < 0)
            {
                w[k] = 0f;
                continue;
            }

            // a vertex sitting on a point follows that point alone
            if (dist[k] < 1e-12f)
            {
                return new BoneWeight(best[k], 1f);
            }

            w[k] = 1f / dist[k];
            total += w[k];
        }

        if (total <= 0f)
        {
            return new BoneWeight(0, 1f);
        }

        return new BoneWeight(
            Math.Max(best[0], 0), w[0] / total,
            Math.Max(best[1], 0), w[1] / total,
            Math.Max(best[2], 0), w[2] / total,
            Math.Max(best[3], 0), w[3] / total);
    }
}
