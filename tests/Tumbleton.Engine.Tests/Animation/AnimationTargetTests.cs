/*
 * Checks that animation clips reach the right objects in a scene and put them at the right values.
 * The tests build a small tree, attach a clip and run a headless host at 60 frames a second, so a
 * frame count fixes the clip time and the expected pose follows by arithmetic. Clip paths are
 * relative to the object that carries the animation component, and an empty path means that object
 * itself. The last test calls the animation system directly to measure its allocations.
 */
using System.Numerics;

namespace Tumbleton.Engine.Tests.Animation;

// the engine's Animation type, not this folder's namespace
using Animation = Tumbleton.Engine.Animation;
using Tumbleton.Engine.Tests.Support;

public class AnimationTargetTests
{
    private const float Frame = 1f / 60f;

    private static AnimationClip Raise(string path, string name = "Raise")
    {
        var clip = new AnimationClip(name);
        // Y climbs 4 units in one second, so 30 frames, half a second, put the target at 2.
        clip.SetPositionKeys(path, CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0f, 4f, 0f)));
        return clip;
    }

    /// <summary>
    /// The four spellings name the same object: by name, by child index from zero, by a mix of
    /// both, and with slashes at the ends. Thumb takes index 0 under Arm, so "#1" must pick Hand.
    /// </summary>
    [Theory]
    [InlineData("Arm/Hand")]
    [InlineData("#0/#1")]
    [InlineData("Arm/#1")]
    [InlineData("/Arm/Hand/")]
    public void A_clip_drives_the_descendant_at_its_path(string path)
    {
        var host = new HeadlessHost(Frame);
        var root = new SceneObject("Level");
        var arm = new SceneObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var thumb = new SceneObject("Thumb", arm.Transform);
        var hand = new SceneObject("Hand", arm.Transform);
        var anim = root.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Raise(path));
        anim.Play("Raise");

        host.Run(30);

        // World position: Arm's offset of 1 on X plus Hand's own 2 on Y. The checks after it show
        // that neither the ancestors nor the sibling moved.
        Assert.Equal(new Vector3(1f, 2f, 0f), hand.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.Zero, root.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), arm.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, thumb.Transform.LocalPosition);
    }

    [Fact]
    public void A_missing_path_is_skipped_and_the_rest_of_the_clip_plays()
    {
        var host = new HeadlessHost(Frame);
        var root = new SceneObject("Level");
        var clip = Raise("Nowhere");
        // The empty path gives the clip one curve that can resolve, so Z at 0.5 after half a
        // second proves that the unresolved one did not stop it.
        clip.SetCurve("", AnimatedProperty.LocalPositionZ, AnimationCurve.Linear(new(0f, 0f), new(1f, 1f)));
        var anim = root.AddComponent<Animation>();
        anim.Clip = clip;

        host.Run(30);

        Assert.Equal(0.5f, root.Transform.LocalPosition.Z, 3);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    [Fact]
    public void Clones_drive_their_own_parts_at_their_own_speed()
    {
        var host = new HeadlessHost(Frame);
        var template = SceneObject.CreateTemplate("Level");
        var door = new SceneObject("Door", template.Transform);
        var anim = template.AddComponent<Animation>();
        anim.Clip = Raise("Door");
        anim.AddClip(anim.Clip);

        var a = EngineObject.Instantiate(template);
        host.Run(30);
        var b = EngineObject.Instantiate(a); // a live, playing original: its resolved parts must not carry over
        a.GetComponent<Animation>()!["Raise"]!.Speed = 1.5f;
        host.Run(10);

        float DoorY(SceneObject level) => level.Transform.Find("Door")!.LocalPosition.Y;
        // The first copy plays 30 frames at normal speed and 10 at 1.5, worth 45 frames: 4 x 45 /
        // 60 = 3. The second takes over the 30 frames already played and adds 10 at normal speed,
        // about 2.667, so the speed set on the first must not reach it.
        Assert.Equal(4f * (30 + 15) / 60f, DoorY(a), 3);
        Assert.Equal(4f * (30 + 10) / 60f, DoorY(b), 3);
        Assert.Equal(0f, door.Transform.LocalPosition.Y);
        Assert.False(anim.IsPlaying);
        Assert.NotSame(a.GetComponent<Animation>()!["Raise"], b.GetComponent<Animation>()!["Raise"]);
    }

    [Fact]
    public void Destroying_an_animated_part_does_not_stop_the_others()
    {
        var host = new HeadlessHost(Frame);
        var root = new SceneObject("Level");
        var left = new SceneObject("Left", root.Transform);
        var right = new SceneObject("Right", root.Transform);
        var clip = Raise("Left");
        clip.SetCurve("Right", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(new(0f, 1f), new(1f, 3f)));
        root.AddComponent<Animation>().Clip = clip;
        host.Run(6);

        // Destroyed after 6 frames, with its curve already playing; the other 24 complete the half
        // second that takes the right part's scale from 1 to 2.
        EngineObject.Destroy(left);
        host.Run(24);

        Assert.Equal(2f, right.Transform.LocalScale.Y, 3);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    [Fact]
    public void A_template_copied_inside_a_system_step_animates_without_upsetting_the_loop()
    {
        var host = new HeadlessHost(Frame);
        var template = SceneObject.CreateTemplate("Wall");
        var anim = template.AddComponent<Animation>();
        anim.Clip = Raise("");
        var spawner = host.Loop.AddSystem(new SpawnOnFirstStep(template));

        // One frame for the step that makes the copy and 30 for it to play, hence the height of 2.
        host.Run(31);

        // copied in the first fixed step (as contact callbacks do), then played for 30 frames
        Assert.Equal(0, host.Loop.ErrorCount);
        Assert.Equal(2f, spawner.Copy!.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var host = new HeadlessHost(Frame);
        var root = new SceneObject("Level");
        _ = new SceneObject("Door", root.Transform);
        var clip = Raise("Door");
        clip.SetEulerKeys("", CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 90f, 0f)), (1f, new Vector3(0f, 180f, 0f)));
        clip.SetRotationKeys("Door", CurveInterpolation.Linear, (0f, Quaternion.Identity), (1f, Mathx.Euler(0f, 0f, 90f)));
        clip.WrapMode = WrapMode.Loop;
        root.AddComponent<Animation>().Clip = clip;
        var animator = root.AddComponent<Animator>();
        animator.AddState("Idle", 0.3f, loop: false, next: "Pop");
        animator.AddState("Pop", clip, loop: false, next: "Idle");
        animator.AddTransition(null, "Reward", "Idle");
        // Two seconds of normal running come first, so that one-time set-up is not counted in the
        // measurement.
        host.Run(120);
        var system = AnimationSystem.Current;
        // a first pass lets the runtime finish compiling the path (its tier-up stubs allocate on this thread)
        for (int i = 0; i < 600; i++)
        {
            system.AfterUpdate(Frame);
        }

        Assert.Equal(0, Allocation.LeastOf(3, () =>
        {
            // 600 steps are ten seconds of clip time, enough for the one-second looping clip to
            // wrap repeatedly.
            for (int i = 0; i < 600; i++)
            {
                system.AfterUpdate(Frame);
            }
        }));
    }

    private sealed class SpawnOnFirstStep(SceneObject template) : IEngineSystem
    {
        public SceneObject? Copy;

        /// <summary>
        /// The null check makes one copy only, however many fixed steps follow.
        /// </summary>
        public void FixedStep(float dt) => Copy ??= EngineObject.Instantiate(template);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently, so a constant
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
