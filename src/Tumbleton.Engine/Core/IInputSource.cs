namespace Tumbleton.Engine;

/// <summary>Fills the input state of a frame from a device (the window, a bot, a test script).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
