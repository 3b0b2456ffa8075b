/*
 * Builds the song list as a tree of UI objects and hands back the controller that drives it. Build
 * makes the camera, canvas and a centred column first, then the controller, which gets its sprites
 * and song data before one Row is built per song. Rows hold placeholder content and pass their
 * song index to the controller's click handlers. The map choice buttons, the centre button and a
 * hidden loading panel complete the tree, and the controller is fully wired only when Build
 * returns.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Assets;

/// <summary>Builds the song list scene: a portrait column of rows over a dark ground, centred in any window.</summary>
public static class ListSongScene
{
    private const float ColumnWidth = 700f;
    private const float RowHeight = 104f;
    /// <summary>
    /// Added to RowHeight to give the distance between row tops: 104 + 8 = 112 units.
    /// </summary>
    private const float RowGap = 8f;

    private static readonly Color Ground = Color.ParseHtml("#14102A");
    private static readonly Color Accent = Color.ParseHtml("#7809C3");

    /// <summary>Builds the scene's objects and returns its controller.</summary>
    public static ListSongController Build()
    {
        // Creates only the managers that are missing, so entering this scene again keeps the ones
        // already alive.
        Managers.Ensure();
        var camera = new SceneObject("ListCamera").AddComponent<Camera>();
        camera.Background = Ground;
        var canvas = UiKit.Canvas("ListCanvas");
        var column = new SceneObject("Column", canvas.Transform).AddComponent<RectTransform>();
        // Both x anchors sit at 0.5, so the width stays 700; the y anchors run from 0 to 1 with no
        // extra size, so the height follows the canvas.
        column.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ColumnWidth, 0f));

        var top = new Vector2(0.5f, 1f);
        UiKit.Text(column.Transform, "Title", "Tumbleton", 64, new Vector2(0, -70), new Vector2(ColumnWidth, 90), anchor: top).FontStyle = FontStyle.Bold;
        // Built before the gift button because it supplies the button's picture. The panel owns
        // that sprite and destroys it with itself, so the button must not outlive the panel.
        var reward = RewardPanel.Build();
        var gift = UiKit.Image(column.Transform, "GiftButton", reward.GiftSprite, Color.White, new Vector2(ColumnWidth / 2 - 56, -70), new Vector2(84, 84), top);
        UiKit.Button(gift, RewardPanel.OfferGift);
        // Must exist before the rows and the centre button, whose click handlers are bound to it.
        var controller = new SceneObject("ListSongController").AddComponent<ListSongController>();
        controller.dataSong = DataSong.Shared;
        controller.spPlay = UiArt.Play;
        controller.spRewars = UiArt.Locked;
        controller.spCD = UiArt.Disc;
        controller.spCdRewars = UiArt.DiscLocked;
        controller.spHeartLike = UiArt.HeartLiked;
        controller.spHeartNolike = UiArt.HeartNotLiked;
        controller.spStarHl = UiArt.Star;
        controller.spMusicChose = UiArt.PanelChosen;
        controller.spMusicNoChose = UiArt.PanelDim;

        var content = new SceneObject("Content", column.Transform);
        // Spans the column's width and hangs from its top edge, 140 units down to clear the title.
        // The header and rows are placed relative to this point.
        content.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -140), new Vector2(0, 0), new Vector2(0.5f, 1f));
        controller.content = content;
        content.AddComponent<RowsScroll>();
        UiKit.Text(content.Transform, "Header", "Songs", 34, new Vector2(-ColumnWidth / 2 + 90, -20), new Vector2(180, 40), TextAnchor.MiddleLeft, anchor: new Vector2(0.5f, 1f))
            .Color = new Color(1f, 1f, 1f, 0.6f);
        var songs = controller.dataSong.songs;
        for (int i = 0; i < songs.Length; i++)
        {
            // Row tops fall at -50, -162, -274 and so on; the first 50 units leave room for the
            // header. An empty song array gives a header with no rows.
            Row(controller, content.Transform, i, -50 - i * (RowHeight + RowGap));
        }

        SettingsPanel.AddButton(column.Transform, new Vector2(-ColumnWidth / 2 + 50, -70), top);

        var bottom = new Vector2(0.5f, 0f);
        controller.txtShowNameSong = UiKit.Text(column.Transform, "ShowNameSong", "", 40, new Vector2(0, 250), new Vector2(ColumnWidth, 56), anchor: bottom);
        var center = UiKit.Image(column.Transform, "CenterButton", UiArt.Circle, Accent, new Vector2(0, 130), new Vector2(170, 170), bottom);
        controller.CenterButton = UiKit.Button(center, controller.btnCenterClick);
        UiKit.Image(center.Transform, "Glyph", UiArt.PlayGlyph, Color.White, new Vector2(6, 0), new Vector2(110, 110)).RaycastTarget = false;

        var style = column.SceneObject.AddComponent<SelectStyle>();
        // Any stored map other than Galaxy shows City as chosen.
        bool galaxy = PlayerPrefsController.getMapGame() == MapBuildIndex.Galaxy;
        StyleButton(column.Transform, "City", new Vector2(-250, 130), !galaxy, style.btnCityClick);
        StyleButton(column.Transform, "Galaxy", new Vector2(250, 130), galaxy, style.btnGalaxyClick);

        // Added to the canvas after the column, so it covers the whole list when activated.
        var panel = UiKit.Image(canvas.Transform, "panelLoadding", null, new Color(0f, 0f, 0f, 0.75f), Vector2.Zero, Vector2.Zero);
        panel.RectTransform.Stretch();
        UiKit.Image(panel.Transform, "Disc", UiArt.Disc, Color.White, new Vector2(0, 60), new Vector2(180, 180)).SceneObject.AddComponent<AutoRound>().isRound = true;
        UiKit.Text(panel.Transform, "Label", "Getting the song ready...", 40, new Vector2(0, -80), new Vector2(680, 60));
        panel.SceneObject.SetActive(false);
        controller.panelLoadding = panel.SceneObject;
        return controller;
    }

    // a row in the controller's child layout: action, disc, name, best-score group, heart, locked note
    private static void Row(ListSongController controller, Transform content, int song, float y)
    {
        var row = UiKit.Image(content, "Row" + song, UiArt.PanelDim, Color.White, new Vector2(0, y), new Vector2(ColumnWidth - 20, RowHeight), new Vector2(0.5f, 1f));
        // With the pivot on the top edge, y is where the row starts: row 0 covers -50 to -154,
        // leaving 8 units before the next at -162.
        row.RectTransform.Pivot = new Vector2(0.5f, 1f);
        row.RaycastTarget = false;
        var r = row.Transform;
        // Half the row's inner width, 340, so the action button is centred at 280, the heart at
        // 190 and the disc at -278.
        float half = (ColumnWidth - 20) / 2;
        var action = UiKit.Image(r, "Action", UiArt.Play, Color.White, new Vector2(half - 60, 0), new Vector2(84, 84));
        // The lambda captures this call's own parameter, so each row keeps its index. Capturing
        // Build's loop variable instead would leave every row with songs.Length.
        UiKit.Button(action, () => controller.btnPlayClick(song));
        var disc = UiKit.Image(r, "Disc", UiArt.Disc, Color.White, new Vector2(-half + 62, 0), new Vector2(92, 92));
        disc.SceneObject.AddComponent<AutoRound>();
        UiKit.Button(disc, () => controller.btnPlayMusicClick(song));
        UiKit.Text(r, "Name", "", 34, new Vector2(-40, 22), new Vector2(330, 44), TextAnchor.MiddleLeft);

        var group = new SceneObject("Progress", r).AddComponent<RectTransform>();
        group.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(-40, -22), new Vector2(330, 40));
        UiKit.Text(group.Transform, "BestLabel", "Best", 24, new Vector2(-135, 0), new Vector2(60, 36), TextAnchor.MiddleLeft).Color = new Color(1f, 1f, 1f, 0.55f);
        UiKit.Text(group.Transform, "Best", "0", 26, new Vector2(-70, 0), new Vector2(80, 36), TextAnchor.MiddleLeft);
        var stars = new SceneObject("Stars", group.Transform).AddComponent<RectTransform>();
        stars.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(70, 0), new Vector2(120, 36));
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at -38, 0 and 38, leaving 4 units between stars 34 wide.
            UiKit.Image(stars.Transform, "Star" + k, UiArt.StarEmpty, Color.White, new Vector2(-38 + k * 38, 0), new Vector2(34, 34)).RaycastTarget = false;
        }

        var heart = UiKit.Image(r, "Heart", UiArt.HeartNotLiked, Color.White, new Vector2(half - 150, 0), new Vector2(64, 64));
        UiKit.Button(heart, () => controller.btnLikeClick(song));
        // Shares its centre and width with the Progress group, so the two overlap whenever both
        // are active.
        var locked = UiKit.Text(r, "Locked", "Watch a video to unlock", 24, new Vector2(-40, -22), new Vector2(330, 36), TextAnchor.MiddleLeft);
        locked.Color = Color.ParseHtml("#FFB347");
    }

    /// <summary>
    /// Positions are measured from the parent's bottom centre. The chosen look is fixed from the
    /// flag when the button is built; nothing here updates it later.
    /// </summary>
    private static void StyleButton(Transform parent, string label, Vector2 at, bool chosen, Action onClick)
    {
        var face = UiKit.Image(parent, label + "Button", UiArt.Panel, chosen ? Accent : new Color(1f, 1f, 1f, 0.15f), at, new Vector2(170, 70), new Vector2(0.5f, 0f));
        UiKit.Button(face, onClick);
        UiKit.Text(face.Transform, "Label", label, 30, Vector2.Zero, new Vector2(160, 60));
    }
}
