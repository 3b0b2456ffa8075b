using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>
/// Buttons, keys and pointer as of the current frame; "down"/"up" hold for the one frame of the change. Right after
/// sampling, each new pointer press and each key that goes down gets an owner: a canvas that took it (an overlay
/// that claims it, or the UI under the pointer), else the game. These static reads are the game's: a press or key a
/// canvas took reads as not pressed until it is released. The owner reads it through <see cref="For"/>.
/// </summary>
public static class Input
{
    private static readonly Canvas?[] keyOwners = new Canvas?[(int)Key.Count];
    private static readonly Key[] keysDown = new Key[(int)Key.Count];
    private static readonly List<InputTap> pointerTaps = new(4);
    private static readonly List<InputTap> keyTaps = new(4);
    private static InputState current = new();
    private static InputState previous = new();
    private static readonly InputState next = new();
    private static Canvas? pointerOwner;
    private static int keysDownCount;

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

    /// <summary>The canvas that took the pointer's press (held, or released this frame), or null when it is the game's.</summary>
    public static Canvas? PointerOwner => pointerOwner;

    /// <summary>The canvas that took <paramref name="key"/> (held, or released this frame), or null when it is the game's.</summary>
    public static Canvas? KeyOwner(Key key) => keyOwners[(int)key];

    /// <summary>Input as <paramref name="owner"/> reads it: what it took, and what nothing took (null: the game's reads).</summary>
    public static InputView For(Canvas? owner) => new(owner);

    /// <summary>"Fire1": the left mouse button, space or a touch.</summary>
    public static bool GetButton(string name) => default(InputView).GetButton(name);

    /// <summary>"Fire1" went down this frame: it is held now and was not, or a press came since the last frame (a quick click may be released already).</summary>
    public static bool GetButtonDown(string name) => default(InputView).GetButtonDown(name);

    public static bool GetButtonUp(string name) => default(InputView).GetButtonUp(name);

    /// <summary>This frame's presses of "Fire1" with the real time each happened, for what measures taps.</summary>
    public static IReadOnlyList<InputTap> Taps => default(InputView).Taps;

    public static bool GetKey(Key key) => default(InputView).GetKey(key);

    public static bool GetKeyDown(Key key) => default(InputView).GetKeyDown(key);

    public static bool GetKeyUp(Key key) => default(InputView).GetKeyUp(key);

    public static bool GetMouseButton(int button) => default(InputView).GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => default(InputView).GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => default(InputView).GetMouseButtonUp(button);

    /// <summary>Primary pointer (left mouse or touch) went down this frame.</summary>
    public static bool PointerPressed => default(InputView).PointerPressed;

    /// <summary>Primary pointer was released this frame.</summary>
    public static bool PointerReleased => default(InputView).PointerReleased;

    public static bool PointerHeld => default(InputView).PointerHeld;

    /// <summary>A new press of the primary pointer came this frame; it has no owner yet.</summary>
    internal static bool PointerWentDown { get; private set; }

    /// <summary>The keys that went down this frame; they have no owner yet.</summary>
    internal static ReadOnlySpan<Key> KeysWentDown => keysDown.AsSpan(0, keysDownCount);

    internal static void TakePointer(Canvas? owner) => pointerOwner = owner;

    internal static void TakeKey(Key key, Canvas? owner) => keyOwners[(int)key] = owner;

    internal static void BeginFrame()
    {
        (previous, current) = (current, previous);
        Source?.Sample(next);
        next.CopyTo(current);
        next.Wheel = 0;
        next.taps.Clear();
        next.TypedText = "";
        next.DroppedFiles = [];
        SplitTaps();

        // a press or key keeps its owner until it is released; a new one is the game's until a layer takes it
        PointerWentDown = (Primary(current) && !Primary(previous)) || pointerTaps.Count > 0;
        if (PointerWentDown || (!Primary(current) && !Primary(previous)))
        {
            pointerOwner = null;
        }

        keysDownCount = 0;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            bool now = current.keys[k], before = previous.keys[k];
            if ((now && !before) || (k == (int)Key.Space && keyTaps.Count > 0))
            {
                keyOwners[k] = null;
                keysDown[keysDownCount++] = (Key)k;
            }
            else if (!now && !before)
            {
                keyOwners[k] = null;
            }
        }
    }

    internal static void Reset()
    {
        current.Clear();
        previous.Clear();
        next.Clear();
        pointerTaps.Clear();
        keyTaps.Clear();
        Array.Clear(keyOwners);
        pointerOwner = null;
        keysDownCount = 0;
        PointerWentDown = false;
        Source = null;
    }

    internal static bool SeesPointer(Canvas? reader) => pointerOwner is null || ReferenceEquals(pointerOwner, reader);

    internal static bool SeesKey(Canvas? reader, Key key) => keyOwners[(int)key] is not { } owner || ReferenceEquals(owner, reader);

    internal static bool KeyHeld(Key key, bool now) => (now ? current : previous)[key];

    internal static bool Mouse(int button, bool now) => (now ? current : previous).GetMouseButton(button);

    internal static bool Primary(bool now) => Primary(now ? current : previous);

    // taps are the pointer's or the space key's, each seen by whoever owns its press
    internal static IReadOnlyList<InputTap> TapsFor(Canvas? reader)
    {
        bool pointer = SeesPointer(reader), key = SeesKey(reader, Key.Space);
        return pointer && key ? current.taps : pointer ? pointerTaps : key ? keyTaps : [];
    }

    internal static bool PointerTapped => pointerTaps.Count > 0;

    private static bool Primary(InputState s) => s.GetMouseButton(0) || s.Touch;

    private static void SplitTaps()
    {
        pointerTaps.Clear();
        keyTaps.Clear();
        foreach (var tap in current.taps)
        {
            (tap.Pointer ? pointerTaps : keyTaps).Add(tap);
        }
    }
}
