using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

using Physics = Tumbleton.Engine.Physics;

/// <summary>The broad phase's pair table.</summary>
public class BroadPhaseTests
{
    // a crowd of overlapping balls needs far more pairs than the small table holds: it must grow and keep them all
    [Fact]
    public void The_pair_table_starts_small_and_grows_when_a_crowd_needs_it()
    {
        var host = Scene3D.Host();
        var tree = PhysicsSystem.Current.World.DynamicTree;
        Assert.Equal(PhysicsSystem.PairTableSlots, tree.HashSetInfo.TotalSize);

        Scene3D.Ground(size: 40f);
        var recorders = new List<ContactRecorder>();
        for (int i = 0; i < 40; i++)
        {
            var ball = Scene3D.Ball(new Vector3(i % 5 * 0.3f, 0.6f + i / 5 * 0.3f, i % 3 * 0.3f), radius: 0.5f);
            recorders.Add(ball.SceneObject.AddComponent<ContactRecorder>());
        }

        host.Run(3);

        Assert.True(tree.HashSetInfo.Count > PhysicsSystem.PairTableSlots / 2, "pairs: " + tree.HashSetInfo.Count);
        Assert.True(tree.HashSetInfo.TotalSize > PhysicsSystem.PairTableSlots);
        Assert.All(recorders, r => Assert.True(r.Collisions > 0));
        host.Run(100);
        Assert.All(recorders, r => Assert.True(r.Transform.Position.Y > 0.3f, "a ball sank into the ground or another ball"));
    }
}
