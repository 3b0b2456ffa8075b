using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Keyboard, mouse and touch of the raylib window.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeys();

    private readonly X11PointerTaps? pointerTaps = X11PointerTaps.TryStart();

    public void Sample(InputState state)
    {
        foreach (var (key, rl) in keys)
        {
            state[key] = Raylib.IsKeyDown(rl);
        }

        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.Touch = Raylib.GetTouchPointCount() > 0;
        state.PointerPosition = Raylib.GetMousePosition();
        state.Wheel = Raylib.GetMouseWheelMove();
        SampleTaps(state);
    }

    // Taps with the time they happened. Space: raylib queues every key press (not its repeats), released or not. The left button:
    // the X server's presses when they can be had, else the frame's own press (the time of the sample).
    private void SampleTaps(InputState state)
    {
        double now = Time.RealClock.Now;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.Space)
            {
                state.AddTap(now, pointer: false);
            }
        }

        if (pointerTaps is not null)
        {
            pointerTaps.Drain(state, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            state.AddTap(now, pointer: true);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        };
        for (int i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        return list.ToArray();
    }
}
