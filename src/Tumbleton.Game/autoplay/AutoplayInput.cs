using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Autoplay;

/// <summary>The input source while a bot plays: the device's own input (if any) plus the bot's taps, one frame each.</summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? inner;
    private bool pending;
    private float? plannedFor;
    private bool escape;
    private Vector2? pointer;

    public AutoplayInput(IInputSource? inner) => this.inner = inner;

    /// <summary>The device's own presses count too (off while a replay is watched: the player's clicks are not the run's).</summary>
    public bool DevicePresses { get; set; } = true;

    /// <summary>The device's source this one wraps.</summary>
    public IInputSource? Inner => inner;

    /// <summary>Taps seen by the frames so far.</summary>
    public int Taps { get; private set; }

    /// <summary>The music time the bot meant its last tap for (its own clock; the perfect bot's is the frame's).</summary>
    public float LastTapTime { get; private set; }

    /// <summary>Presses "Fire1" in the next frame (released in the one after).</summary>
    public void Tap()
    {
        pending = true;
        plannedFor = null;
    }

    /// <summary>Presses "Fire1" in the next frame, meant for music time <paramref name="musicTime"/>.</summary>
    public void Tap(float musicTime)
    {
        pending = true;
        LastTapTime = musicTime;
        plannedFor = musicTime;
    }

    /// <summary>Moves the pointer to <paramref name="screen"/> (pixels, origin top left) and presses there in the next frame, released in the one after: a click on what is drawn there.</summary>
    public void Click(Vector2 screen)
    {
        pointer = screen;
        pending = true;
        plannedFor = null;
    }

    /// <summary>Presses Escape in the next frame (released in the one after).</summary>
    public void Escape() => escape = true;

    public void Sample(InputState state)
    {
        if (inner is not null)
        {
            inner.Sample(state);
            if (!DevicePresses)
            {
                state.SetMouseButton(0, false);
                state.Touch = false;
                state[Key.Space] = false;
                state.ClearTaps();
            }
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
            // a planned tap happened at its time on the sound's own clock, a little before this frame's sample
            var clock = GameManager.Clock;
            state.AddTap(plannedFor is float plan ? clock.RealTimeAt(plan - clock.OffsetSeconds) : Time.RealClock.Now, pointer: true);
            Taps++;
        }
    }
}
