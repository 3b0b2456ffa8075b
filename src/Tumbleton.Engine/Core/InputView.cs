namespace Tumbleton.Engine;

/// <summary>
/// Input as one reader sees it: the presses and keys it took, and those nothing took; a press or key another canvas
/// took reads as not pressed. <c>default</c> is the game's view (what <see cref="Input"/>'s static reads give).
/// </summary>
public readonly struct InputView
{
    private readonly Canvas? owner;

    internal InputView(Canvas? owner) => this.owner = owner;

    /// <summary>"Fire1": the left mouse button, space or a touch.</summary>
    public bool GetButton(string name) => name == "Fire1" && Fire(now: true);

    /// <summary>"Fire1" went down this frame: it is held now and was not, or a press came since the last frame (a quick click may be released already).</summary>
    public bool GetButtonDown(string name) => name == "Fire1" && ((Fire(now: true) && !Fire(now: false)) || Taps.Count > 0);

    public bool GetButtonUp(string name) => name == "Fire1" && !Fire(now: true) && (Fire(now: false) || Taps.Count > 0);

    /// <summary>This frame's presses of "Fire1" with the real time each happened, for what measures taps.</summary>
    public IReadOnlyList<InputTap> Taps => Input.TapsFor(owner);

    public bool GetKey(Key key) => Input.KeyHeld(key, now: true) && Input.SeesKey(owner, key);

    public bool GetKeyDown(Key key) => Input.KeyHeld(key, now: true) && !Input.KeyHeld(key, now: false) && Input.SeesKey(owner, key);

    public bool GetKeyUp(Key key) => !Input.KeyHeld(key, now: true) && Input.KeyHeld(key, now: false) && Input.SeesKey(owner, key);

    public bool GetMouseButton(int button) => Input.Mouse(button, now: true) && SeesButton(button);

    public bool GetMouseButtonDown(int button) => Input.Mouse(button, now: true) && !Input.Mouse(button, now: false) && SeesButton(button);

    public bool GetMouseButtonUp(int button) => !Input.Mouse(button, now: true) && Input.Mouse(button, now: false) && SeesButton(button);

    /// <summary>Primary pointer (left mouse or touch) went down this frame.</summary>
    public bool PointerPressed => Input.SeesPointer(owner) && ((Input.Primary(now: true) && !Input.Primary(now: false)) || Input.PointerTapped);

    /// <summary>Primary pointer was released this frame.</summary>
    public bool PointerReleased => Input.SeesPointer(owner) && !Input.Primary(now: true) && (Input.Primary(now: false) || Input.PointerTapped);

    public bool PointerHeld => Input.SeesPointer(owner) && Input.Primary(now: true);

    // the left button is the primary pointer, owned with it
    private bool SeesButton(int button) => button != 0 || Input.SeesPointer(owner);

    private bool Fire(bool now) => (Input.Primary(now) && Input.SeesPointer(owner)) || (Input.KeyHeld(Key.Space, now) && Input.SeesKey(owner, Key.Space));
}
