using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Buttons, keys and pointer as of the current frame; "down"/"up" hold for the one frame of the change.</summary>
public static class Input
{
    private static InputState current = new();
    private static InputState previous = new();
    private static readonly InputState next = new();

    /// <summary>The device the loop samples at the start of every frame; null keeps what was written to <see cref="Next"/>.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>The state the next frame will see; bots and tests write here.</summary>
    public static InputState Next => next;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public static Vector2 PointerPosition => current.PointerPosition;

    public static float MouseWheel => current.Wheel;

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => current.TypedText;

    /// <summary>Paths of the files dropped on the window this frame.</summary>
    public static IReadOnlyList<string> DroppedFiles => current.DroppedFiles;

    /// <summary>
    /// True while a text field owns the keyboard: keys then no longer count as "Fire1" (a typed space is not a tap);
    /// pointer and touch still do.
    /// </summary>
    public static bool KeyboardCaptured { get; set; }

    /// <summary>"Fire1": the left mouse button, space or a touch.</summary>
    public static bool GetButton(string name) => name == "Fire1" ? Fire(current) : false;

    /// <summary>"Fire1" went down this frame: it is held now and was not, or a press came since the last frame (a quick click may be released already).</summary>
    public static bool GetButtonDown(string name) => name == "Fire1" && ((Fire(current) && !Fire(previous)) || FireTapped);

    public static bool GetButtonUp(string name) => name == "Fire1" && !Fire(current) && (Fire(previous) || FireTapped);

    /// <summary>This frame's presses of "Fire1" with the real time each happened, for what measures taps.</summary>
    public static IReadOnlyList<InputTap> Taps => KeyboardCaptured ? PointerTaps() : current.Taps;

    public static bool GetKey(Key key) => current[key];

    public static bool GetKeyDown(Key key) => current[key] && !previous[key];

    public static bool GetKeyUp(Key key) => !current[key] && previous[key];

    public static bool GetMouseButton(int button) => current.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => current.GetMouseButton(button) && !previous.GetMouseButton(button);

    public static bool GetMouseButtonUp(int button) => !current.GetMouseButton(button) && previous.GetMouseButton(button);

    /// <summary>Primary pointer (left mouse or touch) went down this frame.</summary>
    public static bool PointerPressed => (Primary(current) && !Primary(previous)) || PointerTapped;

    /// <summary>Primary pointer was released this frame.</summary>
    public static bool PointerReleased => !Primary(current) && (Primary(previous) || PointerTapped);

    public static bool PointerHeld => Primary(current);

    internal static void BeginFrame()
    {
        (previous, current) = (current, previous);
        Source?.Sample(next);
        next.CopyTo(current);
        next.Wheel = 0;
        next.taps.Clear();
        next.TypedText = "";
        next.DroppedFiles = [];
    }

    internal static void Reset()
    {
        current.Clear();
        previous.Clear();
        next.Clear();
        Source = null;
        KeyboardCaptured = false;
    }

    private static bool Fire(InputState s) => s.GetMouseButton(0) || (s[Key.Space] && !KeyboardCaptured) || s.Touch;

    private static bool Primary(InputState s) => s.GetMouseButton(0) || s.Touch;

    // a typed space belongs to the text field that holds the keyboard
    private static bool FireTapped => KeyboardCaptured ? PointerTapped : current.taps.Count > 0;

    private static IReadOnlyList<InputTap> PointerTaps()
    {
        if (!PointerTapped)
        {
            return [];
        }

        return current.taps.FindAll(t => t.Pointer);
    }

    private static bool PointerTapped
    {
        get
        {
            foreach (var tap in current.taps)
            {
                if (tap.Pointer)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
