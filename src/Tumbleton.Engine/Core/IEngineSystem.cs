namespace Tumbleton.Engine;

/// <summary>An engine subsystem (physics, audio, animation, drawing) hooked into the points of the frame.</summary>
public interface IEngineSystem
{
    /// <summary>Right after input is sampled, before anything reads it (who owns each new press and key).</summary>
    void InputSampled() { }

    /// <summary>Once per fixed step, after the fixed-update callbacks (the physics step and its contacts).</summary>
    void FixedStep(float dt) { }

    /// <summary>After the update callbacks and routines, before late update (animation, audio).</summary>
    void AfterUpdate(float dt) { }

    /// <summary>After late update: drawing (skipped headless).</summary>
    void Draw() { }

    /// <summary>At the very end of the frame, after destroys.</summary>
    void EndOfFrame() { }

    /// <summary>When the loop shuts down or is replaced.</summary>
    void Shutdown() { }
}
