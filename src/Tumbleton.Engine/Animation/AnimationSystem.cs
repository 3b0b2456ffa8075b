namespace Tumbleton.Engine;

/// <summary>Advances and applies the enabled animations and animators once per frame, after the update callbacks.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animation> animations = new(64);
    private readonly List<Animator> animators = new(16);

    /// <summary>The animation system of the running loop (installed with the loop).</summary>
    public static AnimationSystem Current => GameLoop.Current.GetSystem<AnimationSystem>() ?? EngineSystems.Reinstalled<AnimationSystem>();

    /// <summary>Enabled animations and animators.</summary>
    public int Count => animations.Count + animators.Count;

    internal void Register(Animation a)
    {
        if (!animations.Contains(a))
        {
            animations.Add(a);
        }
    }

    internal void Unregister(Animation a) => animations.Remove(a);

    internal void Register(Animator a)
    {
        if (!animators.Contains(a))
        {
            animators.Add(a);
        }
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    public void AfterUpdate(float dt)
    {
        // moved transforms bump their version; physics picks the new poses up at its next step
        for (int i = 0; i < animations.Count; i++)
        {
            var a = animations[i];
            if (a.IsActiveAndEnabled)
            {
                a.Tick(dt);
            }
        }

        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.IsActiveAndEnabled)
            {
                a.Tick(a.UnscaledTime ? Time.UnscaledDeltaTime : dt);
            }
        }
    }

    public void Shutdown()
    {
        animations.Clear();
        animators.Clear();
    }
}
