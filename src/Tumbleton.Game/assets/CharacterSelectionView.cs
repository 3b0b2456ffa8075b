/*
 * Assembles the selection screen in code as one object tree and hands back the CharacterScroller
 * that drives it. Build makes the preview camera first, then the scroller that refers to it, then
 * the canvas, and stores each control in the scroller's fields as it is made. The small helpers
 * below create one rectangle each and add the components it needs. Band ties the two halves
 * together: it is the camera's viewport and also the origin of the anchors for the arrows, price,
 * buttons and prompts.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Assets;

/// <summary>
/// The character selection of a map scene: the scroller far from the run, its preview camera drawing a band of the
/// screen, and a canvas with the arrows, the swipe area over the band, the price, the play and buy buttons, the
/// prompts and the coin balance. Layout: root "CharacterSelectionUI"; child 0 the preview camera; child 1 the canvas;
/// the previews follow as the scroller makes them.
/// </summary>
public static class CharacterSelectionView
{
    /// <summary>Where the previews stand: out of the run's way (only the preview camera draws their layer anyway).</summary>
    public static readonly Vector3 Place = new(0f, 5000f, 0f);

    /// <summary>The screen band of the previews, in 0..1 of the screen from its top.</summary>
    public static readonly Rect Band = new(0f, 0.40f, 1f, 0.30f);

    private static readonly Color Panel = new(0.08f, 0.05f, 0.16f, 0.72f);
    /// <summary>
    /// Shared by the coin's face and the amounts beside it, so the icon and the numbers match.
    /// </summary>
    private static readonly Color Gold = Color.ParseHtml("#FFD23F");
    private static readonly Color PlayGreen = Color.ParseHtml("#3BC45A");
    private static readonly Color BuyBlue = Color.ParseHtml("#2F8CFF");
    private static readonly Color LockedGrey = new(0.35f, 0.35f, 0.4f);

    /// <summary>Builds the view in the active scene, laid out as <paramref name="style"/>.</summary>
    public static CharacterScroller Build(CharacterScroller.ScrollerStyle style)
    {
        var root = new SceneObject("CharacterSelectionUI");
        root.Transform.Position = Place;
        // Created before the canvas is parented, which keeps the camera at child index 0.
        var camObject = new SceneObject("PreviewCamera", root.Transform);
        camObject.Transform.LocalPosition = new Vector3(0f, Tuning.JellyRadius * 1.4f, -200f);
        var camera = camObject.AddComponent<Camera>();
        // The mask has one bit per layer, so this camera draws the selection layer alone.
        camera.CullingMask = 1 << GameLayers.CharacterSelection;
        camera.Depth = 1f;
        // Only depth is cleared, so the picture already drawn in the band stays visible behind the
        // previews.
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.Viewport = Band;
        camera.FarClip = 600f;
        camera.FieldOfView = 20f;
        // In jelly radii, the half width is 2 * 3.6 = 7.2, which is two preview spacings to each
        // side, and the half height is 1.7 * 1.5 = 2.55.
        camObject.AddComponent(new PreviewCameraFit { halfWidth = 2f * Spacing, halfHeight = 1.7f * Tuning.JellyRadius * 1.5f });

        var scroller = root.AddComponent(new CharacterScroller
        {
            characterScrollerCamera = camObject,
            characterSpace = Spacing,
            moveForwardAmount = 2f * Tuning.JellyRadius,
            rotateSpeed = 45f,
            scrollerStyle = style,
            usingDefaultPosition = false,
            characterScrollerRadius = 2.2f * Tuning.JellyRadius,
            lockColor = Color.Black,
        });

        var canvas = Canvas.Create("CharacterSelectionCanvas", new Vector2(720, 1280));
        // Attached after the camera and before the scroller adds previews, so the canvas takes
        // child index 1.
        canvas.Transform.SetParent(root.Transform, false);
        canvas.SortOrder = 5;
        var ui = canvas.Transform;
        // Band is measured from the top of the screen but anchors from the bottom, so it is
        // flipped: 1 - 0.40 - 0.30 gives a bottom of 0.30, the top is 0.60 and the middle 0.45.
        float bandBottom = 1f - Band.Y - Band.Height, bandTop = 1f - Band.Y, bandMiddle = (bandBottom + bandTop) / 2f;

        // The anchors stretch over the full width, so the negative size shrinks the area by 300 in
        // total, 150 at each side. That leaves the arrows free: centred 80 from the edge and 110
        // wide, they end at 135.
        var swipe = Element(ui, "SwipeArea", new Vector2(0f, bandBottom), new Vector2(1f, bandTop), Vector2.Zero, new Vector2(-300f, 0f));
        // Fully transparent: it shows nothing but gives the area a graphic that pointer input can
        // hit.
        swipe.SceneObject.AddComponent<Image>().Color = Color.Clear;
        scroller.swipeArea = swipe;

        // The offsets point inwards from each edge, hence 80 on the left and -80 on the right.
        ArrowButton(ui, "Previous", 0f, bandMiddle, 80f, "<", scroller.btnPreviousClick);
        ArrowButton(ui, "Next", 1f, bandMiddle, -80f, ">", scroller.btnNextClick);

        var priceGroup = Element(ui, "Price", new Vector2(0.5f, bandTop), new Vector2(0.5f, bandTop), new Vector2(0f, 60f), new Vector2(260f, 80f));
        scroller.price = priceGroup.SceneObject;
        var coin = Element(priceGroup.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 60f)).SceneObject.AddComponent<Image>();
        coin.Sprite = CoinSprite;
        // Decoration only, so it must not catch taps meant for something else.
        coin.RaycastTarget = false;
        scroller.priceImg = coin;
        scroller.priceText = Label(priceGroup.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(180f, 80f), 56, Gold);

        // The three buttons share one place and one click handler, and all start hidden, so at
        // most one should be active at a time.
        float buttonsAt = bandBottom;
        scroller.selectButon = ChosenButton(ui, "Select", buttonsAt, PlayGreen, "PLAY", scroller);
        scroller.unlockButton = ChosenButton(ui, "Unlock", buttonsAt, BuyBlue, "BUY", scroller);
        scroller.lockButton = ChosenButton(ui, "Lock", buttonsAt, LockedGrey, "LOCKED", scroller);

        // The prompts also share one place. Centred 170 below the band and 70 high, they begin at
        // 135, clear of the buttons, which end at 118.
        scroller.tapToPlayText = Prompt(ui, "TapToPlay", buttonsAt, "TAP TO PLAY");
        scroller.tapToUnlockText = Prompt(ui, "TapToUnlock", buttonsAt, "TAP TO UNLOCK");
        scroller.notEnoughCoins = Prompt(ui, "NotEnoughCoins", buttonsAt, "NOT ENOUGH COINS");

        var balance = Element(ui, "Coins", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -60f), new Vector2(240f, 76f));
        var balanceBack = balance.SceneObject.AddComponent<Image>();
        balanceBack.Color = Panel;
        balanceBack.RaycastTarget = false;
        var balanceCoin = Element(balance.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(52f, 52f)).SceneObject.AddComponent<Image>();
        balanceCoin.Sprite = CoinSprite;
        balanceCoin.RaycastTarget = false;
        var amount = Label(balance.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(160f, 70f), 44, Gold);
        // The counter is given its label here; the scroller holds no reference to the balance.
        balance.SceneObject.AddComponent<CoinCounter>().text = amount;
        return scroller;
    }

    /// <summary>Distance between neighbouring previews on a line.</summary>
    private static float Spacing => 3.6f * Tuning.JellyRadius;

    /// <summary>
    /// Both anchors are the same point, so x is an offset from the screen edge chosen by anchorX.
    /// The panel image forms the tap surface, because the glyph's label ignores raycasts.
    /// </summary>
    private static void ArrowButton(Transform ui, string name, float anchorX, float anchorY, float x, string glyph, Action onClick)
    {
        var rt = Element(ui, name, new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(x, 0f), new Vector2(110f, 150f));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = Panel;
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(rt.Transform, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 150f), 96, Color.White).Content = glyph;
    }

    /// <summary>
    /// Returns the Button although its object is inactive, so whoever shows it must activate the
    /// object, not just use the component.
    /// </summary>
    private static Button ChosenButton(Transform ui, string name, float anchorY, Color colour, string label, CharacterScroller scroller)
    {
        var rt = Element(ui, name, new Vector2(0.5f, anchorY), new Vector2(0.5f, anchorY), new Vector2(0f, -70f), new Vector2(320f, 96f));
        rt.SceneObject.AddComponent<Image>().Color = colour;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(scroller.btnChosenClick);
        Label(rt.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 96f), 52, Color.White);
        // Label has just added the text below this button, so the lookup finds it. The object is
        // hidden only after that.
        rt.SceneObject.GetComponentInChildren<Text>()!.Content = label;
        rt.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Returns the object and not the text, since a prompt is shown or hidden as a whole and its
    /// wording is fixed here.
    /// </summary>
    private static SceneObject Prompt(Transform ui, string name, float anchorY, string content)
    {
        var text = Label(ui, name, new Vector2(0.5f, anchorY), new Vector2(0f, -170f), new Vector2(680f, 70f), 44, Color.White);
        text.Content = content;
        text.SceneObject.SetActive(false);
        return text.SceneObject;
    }

    /// <summary>
    /// One anchor serves as both corners, so size is the real size of the label. Raycasts are off
    /// so that a tap on a caption reaches the button beneath it.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color colour)
    {
        var text = Element(parent, name, anchor, anchor, position, size).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// With equal anchors, size is the element's own size; with different ones it is added to the
    /// span between them, as the swipe area uses with its negative width.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size);
    }

    // a gold disc with a darker rim, made once per process
    private static Sprite CoinSprite => ArtCache.Current.Get("selection-coin", MakeCoin);

    /// <summary>
    /// Reached through the art cache under a fixed key, so the price and balance icons share one
    /// sprite instead of painting the pixels again.
    /// </summary>
    private static Sprite MakeCoin()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, Color.Clear) { Name = "CoinIcon" };
        var rim = Color.ParseHtml("#C98A00");
        // The centre is 31.5, between pixels 31 and 32, which keeps the disc symmetrical on an
        // even size.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                if (d <= c)
                {
                    // Distances above 25.5 form the rim and the rest is gold: on row 31, pixel 6
                    // lies 25.505 from the centre and is rim, while pixel 7 at about 24.5 is gold.
                    // Corners lie beyond 31.5 and stay clear.
                    tex.SetPixel(x, y, d > c - 6f ? rim : Gold);
                }
            }
        }

        // Comes after the last SetPixel and before the sprite is made, so the sprite is built on
        // the finished picture.
        tex.Apply();
        return Sprite.Create(tex);
    }
}
