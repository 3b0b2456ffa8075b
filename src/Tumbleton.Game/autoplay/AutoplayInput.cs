using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Autoplay;

/// <summary>The input source while a bot plays: the device's own input (if any) plus the bot's taps, one frame each.</summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? inner;
    private bool pending;
    private bool escape;
    private Vector2? pointer;

    public AutoplayInput(IInputSource? inner) => this.inner = inner;

    /// <summary>Taps seen by the frames so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Presses "Fire1" in the next frame (released in the one after).</summary>
    public void Tap() => pending = true;

    /// <summary>Moves the pointer to <paramref name="screen"/> (pixels, origin top left) and presses there in the next frame, released in the one after: a click on what is drawn there.</summary>
    public void Click(Vector2 screen)
    {
        pointer = screen;
        pending = true;
    }

    /// <summary>Presses Escape in the next frame (released in the one after).</summary>
    public void Escape() => escape = true;

    public void Sample(InputState state)
    {
        if (inner is not null)
        {
            inner.Sample(state);
        }
        else
        {
            state.Touch = false;
        }

        if (pointer is { } at)
        {
            state.PointerPosition = at;
        }

        if (escape)
        {
            escape = false;
            state[Key.Escape] = true;
        }

        if (pending)
        {
            pending = false;
            state.Touch = true;
            Taps++;
        }
    }
}
