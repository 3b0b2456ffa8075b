/*
 * Checks how an Animation component turns frames into clip time and clip time into a pose on its
 * object's transform: speed, wrap modes, automatic start, switching clips and when it stops
 * writing. Each test creates a HeadlessHost with a fixed frame time, builds an animated object,
 * starts a clip, runs a counted number of frames and compares the transform with the value worked
 * out from the clip's linear curve. Slider builds the object for most tests. Tests about leaving
 * the transform alone compare its version counter, which shows writes that position alone would
 * hide.
 */
using System.Numerics;

namespace Tumbleton.Engine.Tests.Animation;

// the engine's Animation type, not this folder's namespace
using Animation = Tumbleton.Engine.Animation;

public class AnimationPlaybackTests
{
    private const float Frame = 1f / 60f;

    /// <summary>An object with an animation holding one clip "Slide": x = <paramref name="slope"/> * t up to <paramref name="length"/> s.</summary>
    private static (SceneObject Obj, Animation Anim) Slider(float length, float slope, WrapMode wrap = WrapMode.Once)
    {
        var obj = new SceneObject("Platform");
        var anim = obj.AddComponent<Animation>();
        // Off, so that the clip's time starts at the test's own Play call and frame counts can be
        // turned into exact positions.
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("Slide") { WrapMode = wrap };
        clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(new(0f, 0f), new(length, slope * length)));
        anim.AddClip(clip);
        // The default clip is what Play() without a name starts.
        anim.Clip = clip;
        return (obj, anim);
    }

    /// <summary>
    /// Clip time is frames / 60 * speed and x is twice that: 50 frames at 1.5 give 1.25 s and x =
    /// 2.5. The rows stay below the 2 s length, so the clip must still be playing.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 1f)]
    [InlineData(1.5f, 30, 1.5f)]
    [InlineData(1.5f, 50, 2.5f)]
    public void Speed_scales_the_clip_time(float speed, int frames, float expectedX)
    {
        var host = new HeadlessHost(Frame);
        var (obj, anim) = Slider(length: 2f, slope: 2f);
        anim["Slide"]!.Speed = speed;
        Assert.True(anim.Play("Slide"));

        host.Run(frames);

        Assert.Equal(expectedX, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(frames * Frame * speed, anim["Slide"]!.Time, 3);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void Speed_changed_while_playing_applies_from_then_on()
    {
        var host = new HeadlessHost(Frame);
        var (obj, anim) = Slider(length: 4f, slope: 1f);
        anim.Play();
        host.Run(30);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 3);

        // A restart would end at x = 1 and a speed applied to the time already played at x = 2;
        // only carrying on from 0.5 gives 1.5.
        anim["Slide"]!.Speed = 2f;
        host.Run(30);

        // 0.5 s at 1x, then 0.5 s at 2x: neither restarted nor applied backwards
        Assert.Equal(1.5f, obj.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// At 1.25 s, Loop wraps to 0.25 and PingPong runs back from the end to 2 - 1.25 = 0.75. Once
    /// and Default stop on the end pose, while ClampForever holds the same pose but still counts as
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1f, false)]
    [InlineData(WrapMode.Default, 1f, false)]
    [InlineData(WrapMode.Loop, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 0.75f, true)]
    [InlineData(WrapMode.ClampForever, 1f, true)]
    public void Wrap_mode_decides_the_pose_past_the_end(WrapMode wrap, float expectedX, bool stillPlaying)
    {
        var host = new HeadlessHost(Frame);
        var (obj, anim) = Slider(length: 1f, slope: 1f, wrap);
        anim.Play();

        host.Run(75); // 1.25 s into a 1 s clip

        Assert.Equal(expectedX, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(stillPlaying, anim.IsPlaying);
    }

    [Fact]
    public void A_once_clip_that_ended_leaves_the_transform_untouched()
    {
        var host = new HeadlessHost(Frame);
        var (obj, anim) = Slider(length: 0.5f, slope: 1f);
        anim.Play();
        int before = obj.Transform.version;
        host.Run(10);
        Assert.NotEqual(before, obj.Transform.version);

        // 40 frames in all are 0.67 s, past the 0.5 s clip, so the state has ended before the test
        // moves the object itself.
        host.Run(30);
        Assert.False(anim.IsPlaying);
        int afterEnd = obj.Transform.version;
        obj.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
        host.Run(5);

        // stopped: game code may move it; an unchanged pose is not re-applied
        Assert.Equal(9f, obj.Transform.LocalPosition.X);
        // The one extra version is the test's own assignment; a further write by the animation
        // would raise it again, even with an equal position.
        Assert.Equal(afterEnd + 1, obj.Transform.version);
    }

    [Fact]
    public void A_clamped_state_does_not_touch_the_transform_once_the_pose_holds()
    {
        var host = new HeadlessHost(Frame);
        var (obj, anim) = Slider(length: 0.5f, slope: 1f, WrapMode.ClampForever);
        anim.Play();
        // 0.67 s into a 0.5 s clip, so the end pose has been applied before the version is read.
        host.Run(40);
        int version = obj.Transform.version;

        host.Run(20);

        // physics treats a version change as a move: a held pose must not look like one
        Assert.True(anim.IsPlaying);
        Assert.Equal(version, obj.Transform.version);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_set_after_adding_the_component()
    {
        var host = new HeadlessHost(Frame);
        var obj = new SceneObject("Spinner");
        var anim = obj.AddComponent<Animation>();
        var clip = new AnimationClip("Spin");
        clip.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(new(0f, 0f), new(1f, 1f)));
        // The clip arrives after AddComponent and nothing calls Play, so the automatic start has
        // to pick it up later than the moment the component is added.
        anim.Clip = clip;

        host.Run(30);

        Assert.True(anim.IsStatePlaying("Spin"));
        // 30 frames give 0.5; the margin of 0.05 allows three frames either way for when the
        // automatic start happens.
        Assert.InRange(obj.Transform.LocalPosition.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Playing_another_state_stops_the_first()
    {
        var host = new HeadlessHost(Frame);
        var (obj, anim) = Slider(length: 1f, slope: 1f);
        var up = new AnimationClip("Up");
        up.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(new(0f, 0f), new(1f, 1f)));
        anim.AddClip(up);
        anim.Play("Slide");
        host.Run(12);

        anim.Play("Up");
        host.Run(12);

        Assert.False(anim.IsStatePlaying("Slide"));
        // 12 frames moved x to 0.2, and stopping Slide neither resets that nor lets it grow while
        // Up drives y.
        Assert.Equal(0.2f, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(0.2f, obj.Transform.LocalPosition.Y, 3);
        Assert.False(anim.Play("Missing"));
    }

    [Fact]
    public void Euler_curves_spin_past_half_a_turn()
    {
        var host = new HeadlessHost(Frame);
        var obj = new SceneObject("Fan");
        var anim = obj.AddComponent<Animation>();
        var clip = new AnimationClip("Spin") { WrapMode = WrapMode.Loop };
        clip.SetCurve("", AnimatedProperty.LocalEulerY, AnimationCurve.Linear(new(0f, 0f), new(1f, 360f)));
        anim.Clip = clip;

        // 0.75 s * 360 gives 270 degrees, which turns forward to -X. Blending between the two end
        // rotations would show no turn, as 0 and 360 degrees are the same orientation.
        host.Run(45); // three quarters of a turn about +Y

        var forward = obj.Transform.Forward;
        Assert.Equal(-1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);
    }
}
