using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>The state of the devices at one frame; hosts fill it, tests and bots may write it directly.</summary>
public sealed class InputState
{
    internal readonly bool[] keys = new bool[(int)Key.Count];
    internal readonly bool[] mouse = new bool[3];
    internal readonly List<InputTap> taps = [];

    public Vector2 PointerPosition { get; set; }

    /// <summary>True while a touch is held (counts as "Fire1").</summary>
    public bool Touch { get; set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>"Fire1" presses since the last frame, in the order they happened, even those already released.</summary>
    public IReadOnlyList<InputTap> Taps => taps;

    /// <summary>Forgets this frame's presses of "Fire1" (a source that stands in for the device's).</summary>
    public void ClearTaps() => taps.Clear();

    /// <summary>Records a press of "Fire1" that happened at <paramref name="time"/> (real seconds).</summary>
    public void AddTap(double time, bool pointer) => taps.Add(new InputTap(time, pointer));
    /// <summary>Characters typed this frame, in order (with shift and layout applied; no control characters).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Paths of the files dropped on the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles { get; set; } = [];

    public bool this[Key key]
    {
        get => keys[(int)key];
        set => keys[(int)key] = value;
    }

    public void SetMouseButton(int button, bool down) => mouse[button] = down;

    public bool GetMouseButton(int button) => mouse[button];

    internal void CopyTo(InputState other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(mouse, other.mouse, mouse.Length);
        other.PointerPosition = PointerPosition;
        other.Touch = Touch;
        other.Wheel = Wheel;
        other.taps.Clear();
        other.taps.AddRange(taps);
        other.TypedText = TypedText;
        other.DroppedFiles = DroppedFiles;
    }

    internal void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Touch = false;
        Wheel = 0;
        taps.Clear();
        TypedText = "";
        DroppedFiles = [];
    }
}
