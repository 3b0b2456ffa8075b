using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Keyboard, mouse and touch of the raylib window.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeys();
    private readonly HashSet<KeyboardKey> pressed = new();

    private readonly X11PointerTaps? pointerTaps = X11PointerTaps.TryStart();

    public void Sample(InputState state)
    {
        // raylib queues the keys pressed since the last frame: a press and release within one frame still
        // counts as down for that frame
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)k);
        }

        foreach (var (key, rl) in keys)
        {
            state[key] = Raylib.IsKeyDown(rl) || pressed.Contains(rl);
        }

        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.Touch = Raylib.GetTouchPointCount() > 0;
        state.PointerPosition = Raylib.GetMousePosition();
        state.Wheel = Raylib.GetMouseWheelMove();
        state.TypedText = TypedThisFrame();
        if (Raylib.IsFileDropped())
        {
            state.DroppedFiles = Raylib.GetDroppedFiles();
        }

        SampleTaps(state);
    }

    // Taps with the time they happened. Space: the frame's queued key presses (not their repeats), released or not. The left button:
    // the X server's presses when they can be had, else the frame's own press (the time of the sample).
    private void SampleTaps(InputState state)
    {
        double now = Time.RealClock.Now;
        if (pressed.Contains(KeyboardKey.Space))
        {
            state.AddTap(now, pointer: false);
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

    // raylib queues typed characters as code points; control characters are keys, not text
    private static string TypedThisFrame()
    {
        System.Text.StringBuilder? typed = null;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127 && System.Text.Rune.IsValid(c))
            {
                (typed ??= new System.Text.StringBuilder()).Append(new System.Text.Rune(c).ToString());
            }
        }

        return typed?.ToString() ?? "";
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
            (Key.Backquote, KeyboardKey.Grave), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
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
