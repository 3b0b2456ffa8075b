/*
 * Checks who gets to read a press or a key: the game through the static Input, or a canvas through
 * Input.For. A test writes device state to Input.Next, calls Host.Step to make it the current
 * frame, then compares the two views and the recorded button clicks. The owner is settled as the
 * frame of the press begins and kept through the release, except that a modal claim that appears
 * mid-press takes the pointer from the game. Input is static and outlives a test, so UIFixture
 * starts a new loop for each one and some tests let go of their keys at the end.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

/// <summary>Each press and key has one owner from the frame it begins until it is released: an overlay that claims it, the UI under the pointer, or the game.</summary>
public class InputOwnershipTests
{
    private static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// Screen pixels on the fixture's default 1280 by 720 screen: the middle, where AddButton
    /// places its button.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 360);
    private static readonly Vector2 Empty = new(40, 40);

    /// <summary>An overlay's claim whose answers the test sets.</summary>
    private sealed class Claim : IInputClaim
    {
        /// <summary>
        /// Read afresh on every call, so a test can open or drop the claim between two frames by
        /// setting the field.
        /// </summary>
        public bool Modal;
        public Key[] Keys = [];

        public bool TakesPointer => Modal;

        /// <summary>
        /// An empty Keys array finds nothing, so a default claim takes no key.
        /// </summary>
        public bool TakesKey(Key key) => Array.IndexOf(Keys, key) >= 0;
    }

    /// <summary>
    /// Places a 200 by 80 button around the screen's centre. With the canvas and the screen both
    /// 1280 by 720 it covers x 540 to 740 and y 320 to 400, so OnButton hits it and Empty misses. A
    /// list passed in is appended to, which keeps the clicks of several buttons in one order.
    /// </summary>
    private static (Button Button, List<string> Clicks) AddButton(UIFixture ui, Canvas canvas, string name, List<string>? clicks = null)
    {
        clicks ??= [];
        var face = ui.Image(name, canvas.Transform, Centre, Centre, Vector2.Zero, new Vector2(200, 80));
        var button = face.SceneObject.AddComponent<Button>();
        var log = clicks;
        button.OnClick.AddListener(() => log.Add(name));
        return (button, clicks);
    }

    /// <summary>
    /// The canvas gets no graphics, so whatever it takes, it takes through its claim and not by
    /// being under the pointer.
    /// </summary>
    private static Canvas Overlay(string name, int sortOrder, IInputClaim claim)
    {
        var canvas = Canvas.Create(name, new Vector2(1280, 720));
        canvas.SortOrder = sortOrder;
        canvas.Claim = claim;
        return canvas;
    }

    // a press at a point, released in the same frame (a quick click the device reported as a tap) or in the next
    private static (bool GameSawPress, bool GameSawRelease) Click(UIFixture ui, Vector2 at, bool withinOneFrame)
    {
        Input.Next.PointerPosition = at;
        if (withinOneFrame)
        {
            // The tap carries press and release together, so both edges must show in the one frame
            // that follows.
            Input.Next.AddTap(ui.Host.Clock.Now, pointer: true);
            ui.Host.Step();
            return (Input.PointerPressed && Input.GetButtonDown("Fire1"), Input.PointerReleased && Input.GetButtonUp("Fire1"));
        }

        Input.Next.SetMouseButton(0, true);
        ui.Host.Step();
        // Read before the release is stepped, because the next Step replaces this frame's edges.
        // Joining the reads with "or" makes a false result mean that none of them saw the press.
        bool pressed = Input.PointerPressed || Input.GetButtonDown("Fire1") || Input.PointerHeld;
        Input.Next.SetMouseButton(0, false);
        ui.Host.Step();
        return (pressed, Input.PointerReleased || Input.GetButtonUp("Fire1"));
    }

    /// <summary>
    /// Covers the four pairs of target and timing. The click list and the game's view must be
    /// opposites: on the button, one click and (false, false); on empty space, no click and (true,
    /// true).
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_press_on_a_shown_button_clicks_it_and_the_game_never_sees_it_one_on_empty_space_is_the_game_s(bool onButton, bool withinOneFrame)
    {
        using var ui = new UIFixture();
        var (_, clicks) = AddButton(ui, ui.Canvas, "Play");

        var (pressed, released) = Click(ui, onButton ? OnButton : Empty, withinOneFrame);

        Assert.Equal(onButton ? ["Play"] : [], clicks);
        Assert.Equal(!onButton, pressed);
        Assert.Equal(!onButton, released);
    }

    [Fact]
    public void The_canvas_that_took_a_press_reads_it_as_usual_and_others_do_not()
    {
        using var ui = new UIFixture();
        AddButton(ui, ui.Canvas, "Play");
        var other = Canvas.Create("Other", new Vector2(1280, 720));
        Input.Next.PointerPosition = OnButton;
        Input.Next.SetMouseButton(0, true);
        // A tap is added beside the held button so that the edge reads and the tap list are both
        // checked against the same owner.
        Input.Next.AddTap(0.5, pointer: true);
        ui.Host.Step();

        Assert.Same(ui.Canvas, Input.PointerOwner);
        Assert.True(Input.For(ui.Canvas).PointerPressed);
        Assert.True(Input.For(ui.Canvas).GetButtonDown("Fire1"));
        Assert.Equal([new InputTap(0.5, true)], Input.For(ui.Canvas).Taps);
        // The other canvas asks about a press that already has an owner, so its view is as blank
        // as the game's.
        Assert.False(Input.For(other).PointerPressed);
        Assert.Empty(Input.Taps);
    }

    [Fact]
    public void A_modal_overlay_takes_every_press_its_own_buttons_still_click_and_the_ones_under_it_do_not()
    {
        using var ui = new UIFixture();
        var (_, clicks) = AddButton(ui, ui.Canvas, "Under");
        var claim = new Claim { Modal = true };
        var overlay = Overlay("Ad", 1000, claim);
        // Anchored to the bottom-left corner and 60 units up from it, while pointer y counts down
        // from the top: the click below therefore goes to y = 720 - 60 = 660.
        var close = ui.Image("Close", overlay.Transform, Vector2.Zero, Vector2.Zero, new Vector2(60, 60), new Vector2(100, 100));
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Close"));

        Assert.Equal((false, false), Click(ui, OnButton, withinOneFrame: true)); // nothing of the overlay is drawn there
        Assert.Equal((false, false), Click(ui, new Vector2(60, 660), withinOneFrame: false));
        Assert.Equal(["Close"], clicks);

        // Dropped while no press is running, so the next press starts without a modal owner and
        // reaches the button underneath.
        claim.Modal = false;
        Click(ui, OnButton, withinOneFrame: true);
        Assert.Equal(["Close", "Under"], clicks);
    }

    [Fact]
    public void A_key_an_overlay_took_stays_its_own_until_released_even_after_the_overlay_has_gone()
    {
        using var ui = new UIFixture();
        var panel = Overlay("Settings", 800, new Claim { Keys = [Key.Escape] });
        // Lets a frame pass with the panel open and the key up, so the key goes down as a new
        // press in the next one.
        ui.Host.Step();

        Input.Next[Key.Escape] = true;
        ui.Host.Step();
        Assert.True(Input.For(panel).GetKeyDown(Key.Escape));
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.Same(panel, Input.KeyOwner(Key.Escape));
        // From here no live canvas claims the key, so what hides it from the game in the loop
        // below is the ownership recorded at the press.
        EngineObject.Destroy(panel.SceneObject); // the panel closes on its key

        for (int frame = 0; frame < 4; frame++)
        {
            ui.Host.Step();
            Assert.False(Input.GetKey(Key.Escape), "held, frame " + frame);
        }

        Input.Next[Key.Escape] = false;
        ui.Host.Step();
        Assert.False(Input.GetKeyUp(Key.Escape)); // its release is the panel's too
        // Once the release frame is over, a second press is judged anew. With the panel gone it
        // finds no claim, and a null owner means the game has it.
        Input.Next[Key.Escape] = true;
        ui.Host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.Null(Input.KeyOwner(Key.Escape));
    }

    /// <summary>
    /// Ownership is decided key by key: both claim Escape, so sort order 900 beats 100, while Enter
    /// falls through to the lower overlay because the higher one does not ask for it.
    /// </summary>
    [Fact]
    public void The_topmost_overlay_that_claims_a_key_takes_it()
    {
        using var ui = new UIFixture();
        var low = Overlay("Low", 100, new Claim { Keys = [Key.Escape, Key.Enter] });
        var high = Overlay("High", 900, new Claim { Keys = [Key.Escape] });
        Input.Next[Key.Escape] = true;
        Input.Next[Key.Enter] = true;
        ui.Host.Step();

        Assert.True(Input.For(high).GetKey(Key.Escape));
        Assert.False(Input.For(low).GetKey(Key.Escape));
        Assert.True(Input.For(low).GetKey(Key.Enter));
        Assert.False(Input.For(high).GetKey(Key.Enter));
        // Lets the keys go in the static input state, so they are not left down when the test
        // ends.
        Input.Next[Key.Escape] = false;
        Input.Next[Key.Enter] = false;
    }

    /// <summary>
    /// Space, pointer and touch all feed Fire1 and the first two also make taps, so claiming Space
    /// must remove just its share from the game's view. The pointer flag tells the taps apart: 0.25
    /// came from the key, 0.26 from the pointer.
    /// </summary>
    [Fact]
    public void A_claimed_space_is_no_tap_for_the_game_while_pointer_and_touch_still_are()
    {
        using var ui = new UIFixture();
        var console = Overlay("Console", 1000, new Claim { Keys = [Key.Space] });
        Input.Next[Key.Space] = true;
        Input.Next.AddTap(0.25, pointer: false);
        Input.Next.AddTap(0.26, pointer: true);
        ui.Host.Step();

        Assert.Equal([new InputTap(0.26, true)], Input.Taps);
        Assert.True(Input.GetButtonDown("Fire1")); // the pointer's tap
        Assert.False(Input.GetKey(Key.Space));
        // A canvas's view leaves out what another canvas owns. No canvas owns the pointer's tap,
        // so the console reads it along with its own.
        Assert.Equal([new InputTap(0.25, false), new InputTap(0.26, true)], Input.For(console).Taps);

        // The taps lasted one frame, so Fire1 now rests on the held key alone: down for the
        // console, up for the game.
        ui.Host.Step(); // space held, no pointer
        Assert.False(Input.GetButton("Fire1"));
        Assert.True(Input.For(console).GetButton("Fire1"));

        Input.Next.Touch = true;
        ui.Host.Step();
        Assert.True(Input.GetButton("Fire1"));
        Input.Next.Touch = false;
        Input.Next[Key.Space] = false;
    }

    /// <summary>Shows or hides an object in its update, the frame a flag says.</summary>
    private sealed class Toggle : Behaviour
    {
        public SceneObject? Target;
        /// <summary>
        /// Null means nothing to do; false is a real order to hide. Target must be set before this
        /// is.
        /// </summary>
        public bool? SetTo;

        protected override void Update()
        {
            if (SetTo is { } on)
            {
                Target!.SetActive(on);
                // Cleared so that the order is carried out in one frame and not repeated in later
                // ones.
                SetTo = null;
            }
        }
    }

    /// <summary>
    /// The button's visibility flips during the frame of the press. Shown before, it owns the press
    /// though it is hidden by the time the test reads it; hidden before, the game owns the press
    /// though the button now lies under the pointer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_belongs_to_what_was_shown_when_its_frame_began(bool shownBefore)
    {
        using var ui = new UIFixture();
        var (button, clicks) = AddButton(ui, ui.Canvas, "Play");
        button.SceneObject.SetActive(shownBefore);
        var toggle = new SceneObject("Toggle").AddComponent(new Toggle { Target = button.SceneObject });
        // Runs one frame with the starting visibility, so that is what the frame of the press
        // begins with.
        ui.Host.Step();

        toggle.SetTo = !shownBefore; // the frame of the press changes the screen before anything reads the press
        Input.Next.PointerPosition = OnButton;
        Input.Next.SetMouseButton(0, true);
        ui.Host.Step();
        bool gamePressed = Input.PointerPressed;
        Input.Next.SetMouseButton(0, false);
        ui.Host.Step();

        Assert.Equal(!shownBefore, gamePressed);
        Assert.Empty(clicks); // hidden before its release; or shown too late: the game's press is no click
    }

    [Fact]
    public void A_modal_overlay_that_opens_while_the_game_holds_the_pointer_takes_its_release()
    {
        using var ui = new UIFixture();
        var claim = new Claim();
        Overlay("Ad", 1000, claim);
        Input.Next.PointerPosition = Empty;
        Input.Next.SetMouseButton(0, true);
        ui.Host.Step();
        Assert.True(Input.PointerPressed);

        // The game's press is already running when the claim turns modal. The game's hold simply
        // stops, with no release edge in this frame or in the one where the button goes up.
        claim.Modal = true;
        ui.Host.Step();
        Assert.False(Input.PointerHeld);
        Input.Next.SetMouseButton(0, false);
        ui.Host.Step();
        Assert.False(Input.PointerReleased);
        Assert.False(Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_new_loop_forgets_every_owner()
    {
        using var ui = new UIFixture();
        var panel = Overlay("Settings", 800, new Claim { Modal = true, Keys = [Key.Escape] });
        Input.Next[Key.Escape] = true;
        Input.Next.SetMouseButton(0, true);
        ui.Host.Step();
        Assert.Same(panel, Input.PointerOwner);
        Assert.Same(panel, Input.KeyOwner(Key.Escape));

        // Constructing the host is the whole action: no frame is stepped before the asserts, so
        // the constructor itself must clear the owners.
        _ = new HeadlessHost();

        Assert.Null(Input.PointerOwner);
        Assert.Null(Input.KeyOwner(Key.Escape));
    }
}
