/*
 * Tests the character selection: CharacterScroller copies a catalogue of templates into a circle
 * or a line, shows prompt, price and button for the chosen one, buys or plays it on a tap, and
 * keeps the choice through CharacterManager. Most tests open a GameWorld, build a Selection on it,
 * then call the scroller's handlers or step the host's frames. Selection puts coins, catalogue and
 * stored index in place before it attaches the scroller, because the first layout depends on them.
 * Prompts, coins and stored values are checked straight after a call, but a button that should
 * change is checked only after another frame. Prefs, Input and the Instance properties are static,
 * so they are state shared by the whole process.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.frontend;

public class CharacterSelectionTests
{
    /// <summary>
    /// Two positions count as equal when they lie less than this distance apart; a gap of the full
    /// 0.001 already fails.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>A character template: root with the <see cref="Character"/>, child 0 a mesh with its renderer.</summary>
    private static SceneObject Template(string name, int price = 0, bool free = false, Vector3 at = default)
    {
        // The prefix ends up in the prefab's name, by which a later test recognises who was taken
        // into the run: template "C" becomes "JellyC".
        var root = SceneObject.CreateTemplate("Jelly" + name);
        root.Transform.Position = at;
        var mesh = new SceneObject("Mesh", root.Transform);
        // White is the starting value for the Tint checks: an owned character keeps it, while a
        // locked one gets a colour with alpha 0.
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        root.AddComponent(new Character { characterName = name, price = price, isFree = free });
        return root;
    }

    /// <summary>
    /// Only index 0 is free and the others cost 10, so with no coins given the rest of the
    /// catalogue is locked. Templates(3) gives C0 free, then C1 and C2 at 10 coins.
    /// </summary>
    private static SceneObject[] Templates(int count, Vector3 at = default)
    {
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = Template("C" + i, price: 10, free: i == 0, at: at);
        }

        return list;
    }

    /// <summary>A map scene's pieces around a selection: run controller, coins, the catalogue and a scroller with its prompts and buttons.</summary>
    private sealed class Selection
    {
        /// <summary>
        /// The order of the steps matters. The scroller is attached last, when the balance, the
        /// catalogue and the stored index can already be read; adding it earlier would lay out the
        /// previews around the wrong character or with the wrong prompt.
        /// </summary>
        public Selection(GameWorld world, SceneObject[] templates, int coins = 0, int? stored = null, Action<CharacterScroller>? settings = null)
        {
            World = world;
            Game = world.Scene(GameWorld.Catalogue("1", "0.5#1.5#2.5"), 1.0f);
            Coins = new SceneObject("CoinManager").AddComponent<CoinManager>();
            Coins.AddCoins(coins);
            // The initialiser runs before AddComponent, so the manager already holds its catalogue
            // when it is attached.
            Manager = new SceneObject("CharacterManager").AddComponent(new CharacterManager { characters = templates });
            // Null writes nothing, so the manager reports its default of 0. Passing 0 leads to the
            // same choice, but goes through the setter.
            if (stored is int index)
            {
                Manager.CurrentCharacterIndex = index;
            }

            var view = new SceneObject("CharacterSelectionUI");
            // Lifting the view off the origin makes local and world positions differ, so a layout
            // that mixed them up would fail the position checks.
            view.Transform.Position = new Vector3(0f, 100f, 0f);
            var camera = new SceneObject("PreviewCamera", view.Transform);
            camera.AddComponent<Camera>();
            Scroller = new CharacterScroller
            {
                characterScrollerCamera = camera,
                priceText = UI<Text>(view, "PriceText"),
                priceImg = UI<Image>(view, "PriceImg"),
                selectButon = UI<Button>(view, "Select"),
                unlockButton = UI<Button>(view, "Unlock"),
                lockButton = UI<Button>(view, "Lock"),
                tapToPlayText = new SceneObject("TapToPlay", view.Transform),
                tapToUnlockText = new SceneObject("TapToUnlock", view.Transform),
                notEnoughCoins = new SceneObject("NotEnough", view.Transform),
                price = new SceneObject("Price", view.Transform),
            };
            // The style, spacing and centre have to be set before the scroller is attached, since
            // the previews are laid out from them by the end of the constructor.
            settings?.Invoke(Scroller);
            view.AddComponent(Scroller);
            world.Host.Step(); // the layout
        }

        public GameWorld World { get; }

        public GameManager Game { get; }

        public CoinManager Coins { get; }

        public CharacterManager Manager { get; }

        public CharacterScroller Scroller { get; }

        /// <summary>
        /// Read afresh on each call, so it moves along with the arrows. A test that needs the
        /// earlier choice after a click has to take it from listCharacter by index.
        /// </summary>
        public Character Chosen => Scroller.currentCharacter!;

        /// <summary>The shown prompt, or a list of all shown ones when more than one is.</summary>
        public string Prompt => string.Join("+", new[] { Scroller.tapToPlayText!, Scroller.tapToUnlockText!, Scroller.notEnoughCoins! }.Where(o => o.ActiveSelf).Select(o => o.Name));

        /// <summary>
        /// Joining the names proves that exactly one button is shown: "Select" alone passes, while
        /// two active buttons would read "Select+Unlock" and none would give an empty string.
        /// </summary>
        public string ShownButton => string.Join("+", new[] { Scroller.selectButon!, Scroller.unlockButton!, Scroller.lockButton! }.Where(b => b.SceneObject.ActiveSelf).Select(b => b.SceneObject.Name));

        /// <summary>
        /// Reads the colour from the preview, not from its template, so it shows what the scroller
        /// did to the copy.
        /// </summary>
        public Color Tint(int i) => Scroller.listCharacter[i].GetComponentInChildren<Renderer>()!.SharedMaterial!.Color;

        /// <summary>
        /// Puts the component on a child object of its own, so that hiding one element leaves its
        /// siblings shown.
        /// </summary>
        private static T UI<T>(SceneObject parent, string name)
            where T : Component, new() => new SceneObject(name, parent.Transform).AddComponent<T>();
    }

    /// <summary>
    /// Four characters divide the circle into steps of 2π / 4 = π/2. Turning the ring by 1 × π/2
    /// brings index 1 to angle 0, and leaves index 0 at -π/2, index 2 at π/2 and index 3 at π.
    /// </summary>
    [Fact]
    public void Circle_with_four_characters_and_index_1_places_them_a_quarter_turn_apart_with_the_chosen_one_towards_minus_z()
    {
        using var world = new GameWorld();
        var s = new Selection(world, Templates(4), stored: 1, settings: c =>
        {
            c.scrollerStyle = CharacterScroller.ScrollerStyle.Circle;
            c.usingDefaultPosition = false;
            c.centerPoint = new Vector3(0f, 0f, 5f);
        });

        Assert.True(s.Scroller.characterScrollerCamera!.GetComponent<Camera>()!.Orthographic is false);
        float[] expected = [-MathF.PI / 2f, 0f, MathF.PI / 2f, MathF.PI];
        for (int i = 0; i < 4; i++)
        {
            var local = s.Scroller.listCharacter[i].Transform.LocalPosition - new Vector3(0f, 0f, 5f);
            // The radius of 100 is not set by this test; it is the scroller's own default.
            Assert.Equal(100f, local.Length(), 2);
            // Measures the angle from -Z instead of the usual axis, so the chosen place reads as
            // 0: the offset (0, 0, -100) gives Atan2(0, 100) = 0, and the opposite one (0, 0, 100)
            // gives Atan2(0, -100) = π.
            float angle = MathF.Atan2(local.X, -local.Z);
            Assert.Equal(MathF.Abs(expected[i]), MathF.Abs(angle), 3); // π and -π are the same place
            Assert.Equal(0f, local.Y, 3);
        }

        Assert.Same(s.Scroller.listCharacter[1], s.Chosen);
        Assert.Equal(new Vector3(1.5f), s.Chosen.Transform.LocalScale);
        Assert.Equal(Vector3.One, s.Scroller.listCharacter[0].Transform.LocalScale);
        Assert.Equal(MathF.PI / 2f, s.Scroller.characterAngleSpace, 5);
        Assert.Equal(MathF.PI / 2f, s.Scroller.currentAngle, 5);
    }

    /// <summary>
    /// The offset along X is (index - 2) × 3, so index 0 stands at -6 and index 4 at 6, and the
    /// chosen one alone also moves 2 along Z.
    /// </summary>
    [Fact]
    public void Line_with_spacing_3_and_index_2_of_5_lines_them_up_around_the_chosen_one_moved_forward_and_scaled()
    {
        using var world = new GameWorld();
        var at = new Vector3(4f, 2f, 1f); // every template stands here, and so does every clone before the line moves it
        // Only the style is set here, so the spacing of 3 and the use of the templates' own
        // position come from the scroller's defaults.
        var s = new Selection(world, Templates(5, at), stored: 2, settings: c => c.scrollerStyle = CharacterScroller.ScrollerStyle.Line);

        Assert.True(s.Scroller.characterScrollerCamera!.GetComponent<Camera>()!.Orthographic);
        var scroller = s.Scroller.Transform;
        float[] offsets = [-6f, -3f, 0f, 3f, 6f];
        for (int i = 0; i < 5; i++)
        {
            // The templates stand in world space but the clones are children of the scroller, so
            // the starting point is converted first. With the view at height 100, (4, 2, 1)
            // becomes (4, -98, 1), and what remains after subtracting it is the line's own shift.
            var moved = s.Scroller.listCharacter[i].Transform.LocalPosition - scroller.InverseTransformPoint(at);
            float forward = i == 2 ? 2f : 0f;
            Assert.Equal(new Vector3(offsets[i], 0f, forward), moved, new Vector3Comparer());
            Assert.Equal(i, s.Scroller.listCharacter[i].characterSequenceNumber);
            Assert.Same(scroller, s.Scroller.listCharacter[i].Transform.Parent);
        }

        Assert.Equal(new Vector3(1.5f), s.Chosen.Transform.LocalScale);
    }

    /// <summary>
    /// With three characters the valid range is 0 to 2: 7 and 3 are pulled down to 2 and -1 is
    /// raised to 0. 3 is the first index past the end, and 1 is the control case that must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(3, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void A_stored_index_outside_the_catalogue_shows_the_nearest_end_and_the_first_play_stores_it(int stored, int shown)
    {
        using var world = new GameWorld();
        // All three are free, so the tap below starts a run instead of trying to buy.
        var templates = new[] { Template("A", free: true), Template("B", free: true), Template("C", free: true) };
        var s = new Selection(world, templates, stored: stored);

        Assert.Equal(shown, s.Chosen.characterSequenceNumber);
        Assert.Equal(stored, s.Manager.CurrentCharacterIndex); // showing stores nothing

        s.Scroller.StartGameOrUnlockCharacter();
        Assert.Equal(shown, s.Manager.CurrentCharacterIndex);
        Assert.Equal(GameState.Playing, s.Game.GameState);
        // The run takes its prefab by the end of this frame. For index 2 the expected name is 'A'
        // + 2 = 'C', hence "JellyC".
        world.Host.Step();
        Assert.Equal("Jelly" + (char)('A' + shown), s.Game.playerPrefab!.Name);
    }

    /// <summary>
    /// Covers the inclusive edge of the price check: 40 coins against a price of 40 is enough and
    /// leaves 0.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_stores_the_upper_cased_name_and_turns_the_tap_into_play()
    {
        using var world = new GameWorld();
        var s = new Selection(world, [Template("Red", free: true), Template("Blue", price: 40)], coins: 40, stored: 1);
        Assert.Equal("TapToUnlock", s.Prompt);
        Assert.Equal("Unlock", s.ShownButton);
        Assert.Equal(0f, s.Tint(1).A); // the lock colour, alpha cleared
        Assert.Equal(Color.White, s.Tint(0));

        s.Scroller.StartGameOrUnlockCharacter();

        Assert.Equal(GameState.Prepare, s.Game.GameState); // a purchase is not a run
        Assert.Equal(0, s.Coins.Coins);
        // The balance has to reach Prefs as well as the manager's memory, or the spent coins would
        // be back at the next launch.
        Assert.Equal(0, Prefs.GetInt(CoinManager.PPK_COINS));
        Assert.Equal(1, Prefs.GetInt("BLUE"));
        Assert.False(Prefs.HasKey("Blue"));
        Assert.Equal(Color.White, s.Tint(1));
        Assert.Equal("TapToPlay", s.Prompt);
        // The prompt has already changed with the purchase, but the button and the price are
        // brought up to date by a frame.
        world.Host.Step();
        Assert.Equal("Select", s.ShownButton);
        Assert.False(s.Scroller.price!.ActiveSelf);

        s.Scroller.StartGameOrUnlockCharacter(); // now it plays, with no further charge
        Assert.Equal(GameState.Playing, s.Game.GameState);
        Assert.Equal(0, s.Coins.Coins);
    }

    /// <summary>
    /// The other side of the price edge: 39 against 40 must take no coins, write no ownership key
    /// and leave the lock colour in place.
    /// </summary>
    [Fact]
    public void Buying_with_one_coin_less_changes_nothing_but_the_prompt()
    {
        using var world = new GameWorld();
        var s = new Selection(world, [Template("Red", free: true), Template("Blue", price: 40)], coins: 39, stored: 1);
        Assert.Equal("NotEnough", s.Prompt);
        Assert.Equal("Lock", s.ShownButton);
        s.Scroller.notEnoughCoins!.SetActive(false); // so the tap has to show it again

        s.Scroller.StartGameOrUnlockCharacter();

        Assert.Equal(GameState.Prepare, s.Game.GameState);
        Assert.Equal(39, s.Coins.Coins);
        Assert.False(Prefs.HasKey("BLUE"));
        Assert.Equal(0f, s.Tint(1).A);
        Assert.Equal("NotEnough", s.Prompt);
        Assert.True(s.Scroller.price!.ActiveSelf);
        // A further frame shows that the per-frame refresh also keeps the lock, not only the tap
        // itself.
        world.Host.Step();
        Assert.Equal("Lock", s.ShownButton);
    }

    [Fact]
    public void A_character_is_owned_when_free_or_when_its_upper_cased_name_holds_1()
    {
        using var world = new GameWorld();
        // Ownership is written before the selection is built, because the previews take their
        // locked or unlocked state from it.
        Prefs.SetInt("BLUE", 1);
        Prefs.SetInt("GREEN", 2); // only 1 means bought
        var s = new Selection(world, [Template("Red", free: true), Template("Blue", price: 500), Template("Green", price: 5), Template("Pink", price: 5)], coins: 0);

        Assert.Equal(new[] { true, true, false, false }, s.Scroller.listCharacter.Select(c => c.IsUnlocked));
        // The template was named "Blue": the preview holds the upper-cased name, the same text
        // that serves as the key in Prefs.
        Assert.Equal("BLUE", s.Scroller.listCharacter[1].characterName);
    }

    /// <summary>
    /// The price of 99 with an empty purse shows that isFree outweighs the price: neither the
    /// amount nor the balance is considered.
    /// </summary>
    [Fact]
    public void A_free_character_never_shows_its_price_and_always_offers_play()
    {
        using var world = new GameWorld();
        var s = new Selection(world, [Template("Red", price: 99, free: true)], coins: 0);
        world.Host.Step();
        Assert.False(s.Scroller.priceText!.SceneObject.ActiveSelf);
        Assert.False(s.Scroller.priceImg!.SceneObject.ActiveSelf);
        Assert.Equal("Select", s.ShownButton);
        Assert.Equal("TapToPlay", s.Prompt);
    }

    [Fact]
    public void A_priced_character_shows_its_price_every_frame_as_the_balance_changes_its_button()
    {
        using var world = new GameWorld();
        var s = new Selection(world, [Template("Red", free: true), Template("Blue", price: 40)], coins: 10, stored: 1);
        Assert.True(s.Scroller.priceText!.SceneObject.ActiveSelf);
        Assert.True(s.Scroller.priceImg!.SceneObject.ActiveSelf);
        Assert.Equal("40", s.Scroller.priceText.Content);
        Assert.Equal("Lock", s.ShownButton);

        // 10 + 30 reaches the price of 40 exactly, so the button turns from Lock to Unlock on the
        // next frame although nobody called the scroller.
        s.Coins.AddCoins(30);
        world.Host.Step();
        Assert.Equal("Unlock", s.ShownButton);
        Assert.Equal("NotEnough", s.Prompt); // the prompt changes only when asked
    }

    [Fact]
    public void Previews_are_still_copies_on_the_selection_layer_and_only_the_chosen_one_spins()
    {
        // At 0.05 s a frame and 30 degrees a second the chosen preview turns 1.5 degrees a frame,
        // 20 frames to the second. The range at the end of the test is therefore 30 degrees, give
        // or take one frame and a margin of 0.1.
        using var world = new GameWorld(frameTime: 0.05f);
        // The layer needs its name before the selection is built, because the scroller looks for
        // it by that name when it makes the previews.
        Layers.Define(14, CharacterScroller.PreviewLayerName);
        var jelly = GameWorld.CharacterTemplate(GameWorld.Ball);
        jelly.AddComponent(new Character { characterName = "Ball", isFree = true });
        var s = new Selection(world, [jelly, Template("Other", free: true)], settings: c => c.rotateSpeed = 30f);

        foreach (var preview in s.Scroller.listCharacter)
        {
            Assert.Equal(14, preview.SceneObject.Layer);
            Assert.All(preview.SceneObject.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(14, r.SceneObject.Layer));
        }

        var copy = s.Scroller.listCharacter[0].SceneObject;
        // The run's own clone of such a template does carry JellyPhysics, as the next test shows,
        // so finding none here means that the preview was stripped of it.
        Assert.Empty(copy.GetComponentsInChildren<Rigidbody>(true));
        Assert.Null(copy.GetComponentInChildren<JellyPhysics>(true));

        // Kept from before the spin: the neighbour must have exactly this rotation afterwards,
        // while the chosen one moves on by 30 degrees.
        var other = s.Scroller.listCharacter[1].Transform.LocalRotation;
        float start = Yaw(s.Chosen.Transform.LocalRotation);
        world.Host.RunSeconds(1f);
        Assert.Equal(start + 30f, Yaw(s.Chosen.Transform.LocalRotation), 2);
        Assert.Equal(other, s.Scroller.listCharacter[1].Transform.LocalRotation);

        // hidden, it stands still; shown again, it spins again
        s.Scroller.SceneObject.SetActive(false);
        float before = Yaw(s.Chosen.Transform.LocalRotation);
        world.Host.RunSeconds(1f);
        Assert.Equal(before, Yaw(s.Chosen.Transform.LocalRotation), 3);
        s.Scroller.SceneObject.SetActive(true);
        world.Host.RunSeconds(1f);
        Assert.InRange(Yaw(s.Chosen.Transform.LocalRotation) - before, 28.4f, 31.6f); // the frame it was shown in may or may not turn
    }

    [Fact]
    public void Selecting_stores_the_chosen_index_and_makes_a_still_copy_that_the_run_replaces_when_it_goes_live()
    {
        using var world = new GameWorld();
        // The template stands away from the origin, so the check on the copy's position can tell
        // the template's place from the preview's.
        var jelly = GameWorld.CharacterTemplate(GameWorld.Ball, rootPosition: new Vector3(3f, 1f, 0f));
        jelly.AddComponent(new Character { characterName = "Ball", isFree = true });
        var s = new Selection(world, [Template("Red", free: true), jelly], stored: 0);
        s.Scroller.btnNextClick();

        // The game is still in its prepare state here, which is why the copy is made without
        // physics; StartGame then destroys it at once, and the run's own clone is checked a frame
        // later.
        s.Scroller.SelectCharacter();
        var copy = s.Scroller.playerTemp!;
        Assert.Equal(1, s.Manager.CurrentCharacterIndex);
        Assert.Equal(new Vector3(3f, 1f, 0f), copy.Transform.Position);
        Assert.Null(copy.GetComponentInChildren<JellyPhysics>(true)); // outside a live run: no physics

        s.Game.StartGame();
        Assert.True(copy.IsDestroyed);
        world.Host.Step();
        Assert.Same(jelly, s.Game.playerPrefab);
        Assert.NotNull(s.Game.playerController!.GetComponent<JellyPhysics>()); // the run's own clone is live
    }

    [Fact]
    public void The_arrows_choose_a_neighbour_wrapping_round_store_it_and_lay_the_line_out_around_it()
    {
        using var world = new GameWorld();
        // The 10 coins set up three different prompts: A is free to play, B at 5 can be unlocked
        // and C at 500 cannot.
        var s = new Selection(world, [Template("A", free: true), Template("B", price: 5), Template("C", price: 500)], coins: 10, settings: c =>
        {
            c.usingDefaultPosition = false;
            c.characterSpace = 3f;
        });
        Assert.Equal("TapToPlay", s.Prompt);

        s.Scroller.btnNextClick();
        Assert.Equal(1, s.Chosen.characterSequenceNumber);
        Assert.Equal(1, s.Manager.CurrentCharacterIndex);
        Assert.Equal("TapToUnlock", s.Prompt);
        Assert.Equal(new Vector3(1.5f), s.Chosen.Transform.LocalScale);
        Assert.Equal(Vector3.One, s.Scroller.listCharacter[0].Transform.LocalScale);
        // With the default position off, the line lies around the scroller's own origin. X is
        // (index - 1) × 3, which gives -3, 0 and 3, and the chosen one stands 2 forward.
        Assert.Equal(new Vector3(-3f, 0f, 0f), s.Scroller.listCharacter[0].Transform.LocalPosition, new Vector3Comparer());
        Assert.Equal(new Vector3(0f, 0f, 2f), s.Chosen.Transform.LocalPosition, new Vector3Comparer());
        Assert.Equal(new Vector3(3f, 0f, 0f), s.Scroller.listCharacter[2].Transform.LocalPosition, new Vector3Comparer());

        s.Scroller.btnNextClick();
        Assert.Equal("NotEnough", s.Prompt);
        // The third step forward wraps from 2 to 0, and the step back after it wraps from 0 to 2.
        s.Scroller.btnNextClick();
        Assert.Equal(0, s.Manager.CurrentCharacterIndex);
        s.Scroller.btnPreviousClick();
        Assert.Equal(2, s.Manager.CurrentCharacterIndex);
        Assert.Equal(Quaternion.Identity, s.Scroller.listCharacter[0].Transform.LocalRotation); // no spin left on the old choice
    }

    /// <summary>
    /// The choice starts at 0 of three, so next gives 1 and previous wraps to 2. The limit between
    /// tap and swipe lies somewhere between 10 and 200 units; the cases do not pin it down further.
    /// </summary>
    [Theory]
    [InlineData(-200f, 1, 0)] // a swipe to the left brings the next one
    [InlineData(200f, 2, 0)]  // to the right, the previous one (wrapping round)
    [InlineData(10f, 0, 1)]   // a short move is a tap
    public void A_swipe_over_the_previews_chooses_a_neighbour_and_a_tap_there_is_the_play_tap(float dx, int chosen, int taps)
    {
        using var world = new GameWorld();
        var s = new Selection(world, Templates(3));
        var canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
        // Stretched over the 1280 × 720 canvas, the area lies under the press at its centre, and a
        // swipe of 200 either way stays inside it, from 440 to 840.
        var area = new SceneObject("SwipeArea", canvas.Transform).AddComponent<RectTransform>().Stretch();
        area.SceneObject.AddComponent<Image>();
        s.Scroller.swipeArea = area;
        int tapped = 0;
        s.Scroller.Tapped += () => tapped++;
        world.Host.Step(); // laid out

        try
        {
            // Press, move and release each get a frame of their own, so the scroller sees where
            // the pointer went down before it sees where it was let go.
            Input.Next.PointerPosition = new Vector2(640f, 360f);
            GameWorld.Press(true);
            world.Host.Step();
            Input.Next.PointerPosition = new Vector2(640f + dx, 360f);
            world.Host.Step();
            GameWorld.Press(false);
            world.Host.Step();
        }
        finally
        {
            Input.Next.PointerPosition = Vector2.Zero; // the pointer is the process's: later tests find it where it rests
        }

        Assert.Equal(chosen, s.Chosen.characterSequenceNumber);
        Assert.Equal(taps, tapped);
    }

    [Fact]
    public void The_manager_stores_the_index_on_disk_at_once_and_a_second_manager_removes_itself()
    {
        using var world = new GameWorld();
        var first = new SceneObject("CharacterManager").AddComponent<CharacterManager>();
        Assert.Equal(0, first.CurrentCharacterIndex);
        first.CurrentCharacterIndex = 2;
        // No frame runs between the setter and this read, so the setter itself must have written
        // the file.
        Assert.Contains("\"QOVRA_CURRENT_CHARACTER\"", File.ReadAllText(Path.Combine(world.Folder, "prefs.json")));

        var second = new SceneObject("CharacterManager2");
        // The duplicate is destroyed while it is being attached, so Instance keeps pointing to the
        // manager that holds the stored choice.
        second.AddComponent<CharacterManager>();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, CharacterManager.Instance);
    }

    /// <summary>
    /// The rule is the reverse of the manager's: here the newcomer wins and the older object is
    /// destroyed, again without a frame in between.
    /// </summary>
    [Fact]
    public void A_newer_scroller_replaces_the_older_one()
    {
        using var world = new GameWorld();
        var older = new SceneObject("Old").AddComponent<CharacterScroller>();
        var newer = new SceneObject("New").AddComponent<CharacterScroller>();
        Assert.True(older.SceneObject.IsDestroyed);
        Assert.Same(newer, CharacterScroller.Instance);
    }

    /// <summary>
    /// Turns +Z by the rotation and reads its heading around Y in degrees: a quarter turn moves +Z
    /// to +X, and Atan2(1, 0) gives 90. The result jumps from 180 to -180, so differences between
    /// two readings hold only while the turn does not cross that point.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Compares by straight distance, because the layout's float arithmetic rarely gives the exact
    /// expected components.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < Tolerance;

        /// <summary>
        /// Vectors that are merely close count as equal and equal values must share a hash, so a
        /// constant is the simple choice that keeps the contract.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
