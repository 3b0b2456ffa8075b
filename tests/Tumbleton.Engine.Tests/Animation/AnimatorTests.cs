/*
 * Checks the Animator's state machine: triggers and transitions, states that lead on to a next
 * one, restarting, unscaled time and copies. Most tests take the four-state machine from
 * ScoreText, enter a state with Play or a trigger, run a HeadlessHost for a counted number of
 * frames and read the current state's name or normalized time. A trigger only takes effect when a
 * frame is stepped, so tests set it first and look at the state afterwards.
 */
using System.Numerics;

namespace Tumbleton.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A score text's animator: idle, a 0.2 s pop back to idle, and a reward state any trigger "Reward" reaches.</summary>
    private static (SceneObject Obj, Animator Animator) ScoreText()
    {
        var obj = new SceneObject("Score");
        var animator = obj.AddComponent<Animator>();
        var pop = new AnimationClip("Pop");
        // The peak of 1.5 falls at 0.1 s, which is frame 6, and the pop ends at frame 12.
        pop.SetScaleKeys("", CurveInterpolation.Linear, (0f, Vector3.One), (0.1f, new Vector3(1.5f)), (0.2f, Vector3.One));
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("NewScore", pop, next: "Idle");
        animator.AddState("Reward", 0.5f, next: "Idle");
        animator.AddState("Bonus", 0.5f, next: "Idle");
        animator.AddTransition(null, "Reward", "Reward");
        // Go leads only out of Idle, unlike Reward, whose null source matches any state.
        animator.AddTransition("Idle", "Go", "Bonus");
        return (obj, animator);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_the_state_returns_when_done()
    {
        var host = new HeadlessHost(Frame);
        var (_, animator) = ScoreText();
        host.Run(3);
        Assert.True(animator.GetCurrentState().IsName("Idle"));

        animator.SetTrigger("Reward");
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("Reward"));
        Assert.False(animator.IsTriggerSet("Reward"));

        // Reward lasts 30 frames, so 15 are half of it. The step that took the transition adds no
        // time: a sixteenth frame would read 0.53.
        host.Run(15);
        Assert.True(animator.GetCurrentState().IsName("Reward"));
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 2);

        host.Run(16);
        Assert.True(animator.GetCurrentState().IsName("Idle"));
    }

    [Fact]
    public void Playing_a_clip_state_applies_its_pose_and_leaves_its_last_pose()
    {
        var host = new HeadlessHost(Frame);
        var (obj, animator) = ScoreText();
        host.Step();

        animator.Play("NewScore");
        host.Run(6);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 3);

        // 18 frames pass the pop's end. Idle has no clip to write a scale, so the value read is
        // the pop's last key.
        host.Run(12);
        Assert.True(animator.GetCurrentState().IsName("Idle"));
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    /// <summary>
    /// Go has no transition out of NewScore, so it stays pending until Idle is reached and then
    /// leads to Bonus. Resetting it during the pop leaves the animator in Idle.
    /// </summary>
    [Theory]
    [InlineData(false, "Bonus")]
    [InlineData(true, "Idle")]
    public void A_trigger_set_in_another_state_waits_for_a_state_with_its_transition(bool reset, string expected)
    {
        var host = new HeadlessHost(Frame);
        var (_, animator) = ScoreText();
        animator.Play("NewScore");
        animator.SetTrigger("Go");
        host.Run(6);
        Assert.True(animator.GetCurrentState().IsName("NewScore"));
        if (reset)
        {
            animator.ResetTrigger("Go");
        }

        // After 16 frames in all, Bonus, which lasts 30, cannot have returned to Idle yet.
        host.Run(10); // the pop ends after 12 frames; the next frame can take the transition

        Assert.Equal(expected, animator.GetCurrentState().Name);
    }

    /// <summary>
    /// Negative infinity stands for no given time, so the state stays at 15 of 30 frames; an
    /// explicit 0 starts it again.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, 0.5f)]
    [InlineData(0f, 0f)]
    public void Playing_the_current_state_carries_on_unless_a_time_is_given(float normalizedTime, float expected)
    {
        var host = new HeadlessHost(Frame);
        var (_, animator) = ScoreText();
        animator.Play("Reward");
        host.Run(15);

        animator.Play("Reward", normalizedTime);

        Assert.Equal(expected, animator.GetCurrentState().NormalizedTime, 2);
    }

    [Fact]
    public void Unscaled_time_runs_while_the_game_is_paused()
    {
        var host = new HeadlessHost(Frame);
        var (_, animator) = ScoreText();
        animator.UnscaledTime = true;
        // With scaled time stopped, only the unscaled clock can bring the state to 0.25 s of its
        // 0.5 s.
        Time.TimeScale = 0f;
        animator.Play("Reward");

        host.Run(15);

        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 2);
    }

    [Fact]
    public void A_copy_of_a_playing_animator_drives_its_own_parts()
    {
        var host = new HeadlessHost(Frame);
        var panel = new SceneObject("Panel");
        var label = new SceneObject("Label", panel.Transform);
        var animator = panel.AddComponent<Animator>();
        var slide = new AnimationClip("Slide");
        slide.SetCurve("Label", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(new(0f, 0f), new(1f, 60f)));
        // The first state added starts by itself: no Play is called on the original, yet its label
        // moves one unit a frame.
        animator.AddState("In", slide);
        host.Run(10);

        var copy = EngineObject.Instantiate(panel);
        // Moved far away, so the copy's label can only reach x = 5 if the copy's own animator
        // writes to it. Had it kept the original's label, this one would stay at -100.
        copy.Transform.Find("Label")!.LocalPosition = new Vector3(-100f, 0f, 0f);
        copy.GetComponent<Animator>()!.Play("In", 0f);
        host.Run(5);

        Assert.Equal(15f, label.Transform.LocalPosition.X, 2);
        Assert.Equal(5f, copy.Transform.Find("Label")!.LocalPosition.X, 2);
    }
}
