namespace Tumbleton.Engine;

/// <summary>The devices a host gives the engine's systems; a null member runs that part headless.</summary>
/// <param name="Render">Draws the cameras' renderers (null: nothing is drawn).</param>
/// <param name="UI">Draws the canvases (null: layout and hit testing only).</param>
/// <param name="Audio">Plays the mix (null: a silent device on the real-time clock).</param>
public sealed record EngineBackends(IRenderBackend? Render = null, IUIBackend? UI = null, IAudioBackend? Audio = null)
{
    /// <summary>No window and no sound card.</summary>
    public static EngineBackends Headless { get; } = new();
}
