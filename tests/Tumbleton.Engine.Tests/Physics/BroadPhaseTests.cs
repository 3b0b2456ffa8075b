using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

using Physics = Tumbleton.Engine.Physics;

/// <summary>The broad phase's pair table and bodies moved from code without a trip through the tree.</summary>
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

    // small moves stay inside the body's enlarged box in the tree; larger ones leave it and take the full update
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.3f)]
    [InlineData(4f)]
    public void A_body_moved_from_code_is_found_where_it_went(float stepPerFrame)
    {
        var host = Scene3D.Host();
        var ball = Scene3D.Ball(Vector3.Zero, gravity: false, name: "mover");
        ball.SceneObject.AddComponent<Mover>().Velocity = new Vector3(stepPerFrame / Scene3D.Step, 0f, 0f);
        var recorder = ball.SceneObject.AddComponent<ContactRecorder>();
        Scene3D.Box(new Vector3(12f, 0f, 0f), new Vector3(6f, 4f, 4f), trigger: true, name: "gate");
        Scene3D.Box(new Vector3(20f, 0f, 0f), new Vector3(1f, 4f, 4f), name: "wall");

        for (int frame = 0; frame < 1200 && recorder.Collisions == 0; frame++)
        {
            host.Step();
            var at = ball.Position;
            if (at.X > 19f)
            {
                continue; // under the wall's top
            }

            bool hit = Physics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var info, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            Assert.True(hit, $"frame {frame}: nothing under the ray at {at}");
            Assert.Equal("mover", info.Collider!.Name);
        }

        Assert.Equal(1, recorder.Enters);
        Assert.Equal("gate", recorder.EnteredBy[0].Name);
        Assert.Equal("wall", Assert.Single(recorder.CollidedWith).Name);
    }
}
