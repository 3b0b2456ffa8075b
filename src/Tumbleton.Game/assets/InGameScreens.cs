/*
 * Puts together a map scene's whole in-game interface in code and hands it to a UIManager, which
 * shows and hides the pieces afterwards. Build creates the canvas and the manager first, then
 * calls one private helper per screen; the helpers parent their objects to the canvas, pass the
 * manager's own methods to the buttons, and return the finished screen for a manager field. Some
 * screens are addressed by child index, so the order in which their parts are created is part of
 * the contract. The full-window panels, the ending and the cover are returned or stored inactive.
 * The Galaxy pads are the exception to all this: they are world objects outside the canvas.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>
/// Builds a map scene's screens on a portrait canvas: the title and play button, the score, the continue offer, the
/// game-over panel with its new-song offer, the victory ending, the cover and the waiting panel, all in the child
/// layouts the screens address; and on the Galaxy map the two alternative launch pads of <c>ground</c>.
/// </summary>
public static class InGameScreens
{
    /// <summary>
    /// The alpha of 0.78 leaves the scene dimly visible behind the panels that FullPanel paints
    /// with this colour.
    /// </summary>
    private static readonly Color Shade = new(0.05f, 0.03f, 0.12f, 0.78f);
    private static readonly Color PanelColour = new(0.12f, 0.08f, 0.24f, 0.94f);
    private static readonly Color Gold = Color.ParseHtml("#FFD23F");
    private static readonly Color Accent = Color.ParseHtml("#7809C3");
    private static readonly Color Soft = new(1f, 1f, 1f, 0.7f);

    /// <summary>
    /// Builds the screens for <paramref name="map"/> around the scene's character selection and returns their manager;
    /// the game over screen's "Watch again" plays a run back through <paramref name="watch"/>.
    /// </summary>
    public static UIManager Build(GameMap map, Func<RunRecord, bool>? watch = null)
    {
        var canvas = UiKit.Canvas("InGameCanvas", sortOrder: 10);
        var root = canvas.Transform;
        // The manager has to exist before any screen is built, since the helpers take its methods
        // as click handlers.
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.mainCanvas = canvas.SceneObject;
        // Read once, here: if no scroller has registered itself by now the field stays null, and a
        // later one is not picked up.
        ui.characterSelectionUI = CharacterScroller.Instance?.SceneObject;
        ui.spStarChose = UiArt.Star;
        ui.spStarNo = UiArt.StarEmpty;
        ui.spPlay = UiArt.Play;
        ui.spViewVideo = UiArt.Video;
        ui.spLike = UiArt.HeartLiked;
        ui.spNoLike = UiArt.HeartNotLiked;

        // Anchors are fractions of the parent, y = 1 being its top edge and y = 0 its bottom.
        // Parts hung from the top therefore take negative y offsets (-230 for the title), and the
        // play button a positive one (110).
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var title = new SceneObject("Title", root).AddComponent<RectTransform>().Set(top, top, new Vector2(0, -230), new Vector2(700, 220));
        Outlined(UiKit.Text(title.Transform, "Name", "Tumbleton", 96, new Vector2(0, 40), new Vector2(700, 120)), FontStyle.Bold);
        Outlined(UiKit.Text(title.Transform, "Song", "", 44, new Vector2(0, -60), new Vector2(700, 60)), FontStyle.Normal).Color = Gold;
        ui.title = title.SceneObject;
        // the settings, from the start screen too (shown and hidden with the title)
        SettingsPanel.AddButton(title.Transform, new Vector2(305, 160));

        ui.score = Outlined(UiKit.Text(root, "Score", "0", 120, new Vector2(0, -130), new Vector2(500, 160), anchor: top), FontStyle.Bold);
        ScoreAnimator(ui.score.SceneObject);
        ui.hint = Outlined(UiKit.Text(root, "Hint", "", 48, new Vector2(0, 330), new Vector2(680, 70)), FontStyle.Bold);

        // A bare rectangle with a label: no UiKit.Button is attached, so the reaction to a tap
        // rests with TabPlayGame.
        var play = new SceneObject("PlayButton", root).AddComponent<RectTransform>().Set(bottom, bottom, new Vector2(0, 110), new Vector2(600, 100));
        Outlined(UiKit.Text(play.Transform, "Label", "Tap to Play", 56, Vector2.Zero, new Vector2(600, 100)), FontStyle.Bold);
        play.SceneObject.AddComponent<TabPlayGame>();
        ui.playBtn = play.SceneObject;

        ui.preGameOver = PreGameOver(root, ui);
        ui.gameOver = GameOver(root, ui, watch);
        // A child of the canvas rather than of the game-over panel, so hiding that panel does not
        // hide the button; the manager switches it through restartBtn. It is created after both
        // game-over shades and so follows them among the canvas's children.
        var restart = UiKit.Image(root, "RestartButton", UiArt.Restart, Color.White, new Vector2(0, -430), new Vector2(150, 150));
        UiKit.Button(restart, ui.btnRestartGame);
        ui.restartBtn = restart.SceneObject;

        ui.enddingGame = Ending(root);
        ui.panelLoaddingReward = Waiting(root);
        // Created after every other screen, which makes it the canvas's last child. The zero
        // position and size are only fillers, as Stretch sets the rectangle.
        var cover = UiKit.Image(root, "panelFateIn", null, Color.ParseHtml("#14102A"), Vector2.Zero, Vector2.Zero);
        cover.RectTransform.Stretch();
        ui.panelFateIn = cover.SceneObject;
        cover.SceneObject.SetActive(false);
        // Null on every map but Galaxy, so whatever reads this field must allow for that.
        ui.ground = map == GameMap.Galaxy ? GalaxyGround() : null;
        return ui;
    }

    // children: 0 song name, 1 score at death, 2 best group (its child 0 the best), 3 continue, 4 timer bar, 5 decline
    private static SceneObject PreGameOver(Transform root, UIManager ui)
    {
        // Child indices follow the order of creation, so add any new part after NoThanks to keep 0
        // to 5 valid.
        var shade = FullPanel(root, "preGameOver");
        var p = shade.Transform;
        UiKit.Text(p, "SongName", "", 48, new Vector2(0, 400), new Vector2(680, 70)).Color = Gold;
        Outlined(UiKit.Text(p, "Score", "0", 150, new Vector2(0, 260), new Vector2(600, 180)), FontStyle.Bold);
        // Value is created before Label to be child 0, although it stands on the right. The boxes
        // are 200 wide and centred at 110 and -110, so the label ends at -10 and the value begins
        // at 10.
        var best = new SceneObject("Best", p).AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 140), new Vector2(600, 60));
        UiKit.Text(best.Transform, "Value", "0", 40, new Vector2(110, 0), new Vector2(200, 60), TextAnchor.MiddleLeft);
        UiKit.Text(best.Transform, "Label", "Best", 40, new Vector2(-110, 0), new Vector2(200, 60), TextAnchor.MiddleRight).Color = Soft;

        // The sprite is requested at the rectangle's own size, 460 by 130; change the two
        // together.
        var cont = UiKit.Image(p, "Continue", UiArt.PanelSized(460, 130, 40f), Color.ParseHtml("#2EC46A"), new Vector2(0, -120), new Vector2(460, 130));
        UiKit.Button(cont, ui.btnContinueClick);
        // Not a raycast target, so the icon does not catch a press meant for the button beneath
        // it.
        UiKit.Image(cont.Transform, "Video", UiArt.Video, Color.White, new Vector2(-160, 0), new Vector2(96, 96)).RaycastTarget = false;
        UiKit.Text(cont.Transform, "Label", "Continue", 52, new Vector2(50, 0), new Vector2(300, 100)).FontStyle = FontStyle.Bold;

        var timer = UiKit.Image(p, "Timer", UiArt.Panel, Gold, new Vector2(0, 50), new Vector2(420, 18));
        // With the Filled type the visible length follows FillAmount, from 1 (whole) to 0
        // (nothing); the bar starts whole.
        timer.Type = ImageType.Filled;
        timer.FillAmount = 1f;
        timer.RaycastTarget = false;

        var decline = UiKit.Image(p, "NoThanks", UiArt.Panel, new Color(1f, 1f, 1f, 0.12f), new Vector2(0, -290), new Vector2(320, 90));
        UiKit.Button(decline, ui.btnNoThankClick);
        UiKit.Text(decline.Transform, "Label", "No, thanks", 40, Vector2.Zero, new Vector2(300, 80)).Color = Soft;
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Fills the manager's fields for this panel's texts, stars, like icon and song offer itself,
    /// and returns only the panel. The watch callback is passed on to the timing panel and may be
    /// null.
    /// </summary>
    private static SceneObject GameOver(Transform root, UIManager ui, Func<RunRecord, bool>? watch)
    {
        var shade = FullPanel(root, "gameOver");
        var p = shade.Transform;
        // Centred at 170 and 760 tall, the card ends at 170 - 380 = -210, which leaves room below
        // it for the restart button at -430.
        var card = UiKit.Image(p, "Card", UiArt.PanelSized(660, 760, 36f), PanelColour, new Vector2(0, 170), new Vector2(660, 760));
        card.RaycastTarget = false;
        var c = card.Transform;
        ui.txtNameSong = UiKit.Text(c, "SongName", "", 50, new Vector2(0, 320), new Vector2(600, 70));
        ui.txtNameSong.Color = Gold;
        ui.youScore = Outlined(UiKit.Text(c, "YourScore", "0", 150, new Vector2(0, 190), new Vector2(600, 170)), FontStyle.Bold);
        ui.bestScore = UiKit.Text(c, "BestScore", "Best score: 0", 40, new Vector2(0, 80), new Vector2(600, 60));
        ui.bestScore.Color = Soft;
        var stars = new SceneObject("Stars", c).AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(360, 110));
        for (int k = 0; k < 3; k++)
        {
            // For k = 0, 1, 2 the x offset is -120, 0, 120, so child order runs from left to
            // right; the middle star sits 14 higher.
            UiKit.Image(stars.Transform, "Star" + k, UiArt.StarEmpty, Color.White, new Vector2(-120 + k * 120, k == 1 ? 14 : 0), new Vector2(104, 104)).RaycastTarget = false;
        }

        ui.groupStar = stars.SceneObject;
        var like = UiKit.Image(c, "Like", UiArt.HeartNotLiked, Color.White, new Vector2(-200, -140), new Vector2(100, 100));
        UiKit.Button(like, ui.btnLikeClick);
        ui.imgLike = like;
        UiKit.Button(UiKit.Image(c, "Home", UiArt.Home, Color.White, new Vector2(0, -140), new Vector2(110, 110)), ui.btnHomeClick);
        UiKit.Button(UiKit.Image(c, "Share", UiArt.Share, Color.White, new Vector2(200, -140), new Vector2(100, 100)), ui.btnShareClick);
        ui.groupNewSong = NewSong(c, ui);
        RunTimingPanel.Attach(shade, new Vector2(230, -430), watch);
        shade.SetActive(false);
        return shade;
    }

    // children: 0 the heading, 1 the spinning disc (listen), 2 the action (video or play), 3 the song's name
    private static SceneObject NewSong(Transform card, UIManager ui)
    {
        var group = UiKit.Image(card, "NewSong", UiArt.PanelDim, Color.White, new Vector2(0, -290), new Vector2(600, 130));
        group.RaycastTarget = false;
        var g = group.Transform;
        UiKit.Text(g, "Heading", "New song", 26, new Vector2(-20, 30), new Vector2(300, 36), TextAnchor.MiddleLeft).Color = Soft;
        var disc = UiKit.Image(g, "Disc", UiArt.Disc, Color.White, new Vector2(-235, 0), new Vector2(104, 104));
        // Here isRound keeps the component's default, whereas the waiting panel's disc sets it to
        // true.
        disc.SceneObject.AddComponent<AutoRound>();
        UiKit.Button(disc, ui.btnPlayMusicClick);
        var action = UiKit.Image(g, "Action", UiArt.Video, Color.White, new Vector2(235, 0), new Vector2(100, 100));
        UiKit.Button(action, ui.btnViewVideoClick);
        // Laid out under the heading but created last, because it has to be child 3.
        UiKit.Text(g, "Name", "", 38, new Vector2(-20, -14), new Vector2(300, 50), TextAnchor.MiddleLeft);
        // Switched off separately from the panel around it, so showing the game-over panel does
        // not bring up the offer by itself.
        group.SceneObject.SetActive(false);
        return group.SceneObject;
    }

    private static SceneObject Ending(Transform root)
    {
        // Has no shade behind it, unlike the panels, so it does not cover the window.
        var ending = new SceneObject("enddingGame", root).AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 260), new Vector2(700, 360));
        Outlined(UiKit.Text(ending.Transform, "Label", "Victory!", 120, new Vector2(0, 60), new Vector2(700, 160)), FontStyle.Bold).Color = Gold;
        for (int k = 0; k < 3; k++)
        {
            UiKit.Image(ending.Transform, "Star" + k, UiArt.Star, Color.White, new Vector2(-130 + k * 130, k == 1 ? -70 : -90), new Vector2(120, 120)).RaycastTarget = false;
        }

        ending.SceneObject.SetActive(false);
        return ending.SceneObject;
    }

    private static SceneObject Waiting(Transform root)
    {
        // Holds no button, so once shown it blocks the screens behind it until code deactivates
        // it.
        var panel = FullPanel(root, "panelLoaddingReward");
        UiKit.Image(panel.Transform, "Disc", UiArt.Disc, Color.White, new Vector2(0, 60), new Vector2(200, 200)).SceneObject.AddComponent<AutoRound>().isRound = true;
        UiKit.Text(panel.Transform, "Label", "Just a moment...", 44, new Vector2(0, -100), new Vector2(680, 60));
        panel.SetActive(false);
        return panel;
    }

    // a dark full-window panel that takes the pointer, so nothing behind it is pressed
    private static SceneObject FullPanel(Transform root, string name)
    {
        // Returned active: each caller adds its content and then deactivates it. Stretch replaces
        // the zero position and size.
        var shade = UiKit.Image(root, name, null, Shade, Vector2.Zero, Vector2.Zero);
        shade.RectTransform.Stretch();
        return shade.SceneObject;
    }

    /// <summary>
    /// Makes the outline a sixteenth of the font size, so size 96 gets 6 and size 44 gets 2.75. The
    /// size is read once, so a later change to it leaves the outline as it was. The same text is
    /// returned, which lets callers chain a colour.
    /// </summary>
    private static Text Outlined(Text text, FontStyle style)
    {
        text.FontStyle = style;
        text.Outline = text.FontSize / 16f;
        return text;
    }

    // a short swell on every new point
    private static void ScoreAnimator(SceneObject score)
    {
        // Grows to 1.25 times the size by 0.08 s and is back at normal by 0.2 s; starting and
        // ending at scale one avoids a jump against Idle.
        var clip = new AnimationClip("NewScore") { WrapMode = WrapMode.Once };
        clip.SetScaleKeys("", CurveInterpolation.Smooth, (0f, Vector3.One), (0.08f, new Vector3(1.25f)), (0.2f, Vector3.One));
        var animator = score.AddComponent<Animator>();
        animator.AddState("Idle", 0f, loop: true);
        // Only registered here: the swell runs when something plays the state by this name, then
        // returns to Idle.
        animator.AddState("NewScore", clip, next: "Idle");
        animator.DefaultState = "Idle";
    }

    // two launch pads under the start floor: a ring for a fresh start, a brighter one for a continue
    private static SceneObject GalaxyGround()
    {
        var ground = new SceneObject("Ground");
        // The pads are 1 unit thick, so a centre half a unit lower puts their top face exactly at
        // -StartFloorThickness.
        float y = -Tuning.StartFloorThickness - 0.5f;
        Art.Part(ground.Transform, "StartPad", Art.Box, Materials.Current.LevelAccent,
            new Vector3(0f, y, 0f), new Vector3(2f * Tuning.HalfWidth + 4f, 1f, Tuning.SlabDepth + 4f));
        // Fills the same box as StartPad and differs only in material, so just one of the two
        // should be active at a time; the start pad is the one left on.
        var resume = Art.Part(ground.Transform, "ContinuePad", Art.Box, Materials.Current.Coin,
            new Vector3(0f, y, 0f), new Vector3(2f * Tuning.HalfWidth + 4f, 1f, Tuning.SlabDepth + 4f));
        resume.SetActive(false);
        return ground;
    }
}
