/*
 * Builds the settings screen in code and keeps its texts in step with the stored settings. Show
 * creates the canvas, hands it to the panel, registers the panel as the canvas's input claim and
 * calls Build, which stacks the rows from top to bottom through Row and Stepper. Those two pair
 * each label with a function that reads its text, while the buttons change GameSettings or open
 * the calibration and leave the labels alone. Update rereads the functions on every frame the
 * panel stays open, so a change shows up no matter what made it.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Services;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// The settings screen, opened over the song list or a map's start screen: music and sound switches and volumes,
/// full screen, window size, the audio offset with its calibration, and for testers (with the developer tools on)
/// the bot. Every change is stored and takes effect at once. While it is open every key is its own: Escape closes it.
/// </summary>
public sealed class SettingsPanel : Behaviour, IInputClaim
{
    private const float RowHeight = 86f;
    private const float Width = 620f;
    private const int VolumeStep = 10;

    /// <summary>
    /// Filled by Row and Stepper during Build and polled by Update; a row left out of it would keep
    /// its first text.
    /// </summary>
    private readonly List<(Text Label, Func<string> Read)> rows = [];
    private Canvas canvas = null!;
    /// <summary>
    /// Open filters on this flag, so once Close has run the panel no longer counts as open and Show
    /// can build a new one, even if the old object can still be found.
    /// </summary>
    private bool closed;

    /// <summary>The open panel in the loaded scenes, or null.</summary>
    public static SettingsPanel? Open => FindObjectsOfType<SettingsPanel>().Find(p => !p.closed);

    /// <summary>The rows' texts as shown (tests and screenshots).</summary>
    public IEnumerable<string> Lines => rows.Select(r => r.Label.Content);

    /// <summary>Opens the panel (once: a second call returns the open one).</summary>
    public static SettingsPanel Show()
    {
        if (Open is { } open)
        {
            return open;
        }

        var canvas = UiKit.Canvas("Settings", sortOrder: 800);
        var panel = canvas.SceneObject.AddComponent<SettingsPanel>();
        // Update asks for input through this canvas, so it has to be set before the first frame.
        panel.canvas = canvas;
        canvas.Claim = panel;
        panel.Build(canvas.Transform);
        return panel;
    }

    /// <summary>The round gear button that opens the panel, placed under <paramref name="parent"/>.</summary>
    public static Button AddButton(Transform parent, Vector2 position, Vector2? anchor = null)
    {
        var back = UiKit.Image(parent, "Settings", UiArt.Circle, new Color(1f, 1f, 1f, 0.16f), position, new Vector2(64, 64), anchor);
        // The gear lies over the round image that carries the button, so it must let the pointer
        // through.
        UiKit.Image(back.Transform, "Gear", UiArt.Gear, Color.White, Vector2.Zero, new Vector2(44, 44)).RaycastTarget = false;
        return UiKit.Button(back, () => Show());
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        closed = true;
        Destroy(SceneObject);
    }

    /// <summary>The rows' buttons by name (tests press them as a player would).</summary>
    public Button Find(string name) =>
        SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)
        ?? throw new ArgumentException("no button " + name, nameof(name));

    protected override void Update()
    {
        if (Input.For(canvas).GetKeyDown(Key.Escape))
        {
            Close();
            // The labels belong to the object just destroyed, so they are not touched again.
            return;
        }

        foreach (var (label, read) in rows)
        {
            string now = read();
            if (label.Content != now)
            {
                label.Content = now;
            }
        }
    }

    bool IInputClaim.TakesPointer => false;

    bool IInputClaim.TakesKey(Key key) => true;

    /// <summary>
    /// A missing manager or missing setting data makes the comparison false, which leaves the bot
    /// row out.
    /// </summary>
    private static bool TesterTools => FindObjectOfType<GameInitialManager>()?.InitSettingData?.enable_gm_tool == true;

    private void Build(Transform canvas)
    {
        UiKit.Image(canvas, "Shade", null, new Color(0f, 0f, 0f, 0.6f), Vector2.Zero, new Vector2(4000, 4000));
        bool tester = TesterTools;
        // Must equal the number of Row and Stepper calls below. The two extra rows in the height
        // hold the title and the Close button: 8 rows give 10 * 86 = 860 units. A row added
        // without raising this pushes Close out of the box.
        int count = 8 + (tester ? 1 : 0);
        float height = (count + 2) * RowHeight;
        var box = UiKit.Image(canvas, "Box", UiArt.PanelSized((int)Width + 40, (int)height), Color.ParseHtml("#2B2146"), Vector2.Zero, new Vector2(Width + 40, height));
        UiKit.Text(box.Transform, "Title", "Settings", 44, new Vector2(0, height / 2 - RowHeight / 2 - 10), new Vector2(Width, 60));
        // Centre of the first row, one and a half rows below the top edge because the title takes
        // the first: 430 - 129 = 301 for a box 860 high. Each row call then moves y down by 86.
        float y = height / 2 - RowHeight * 1.5f;
        Row(box.Transform, ref y, "Music", () => "Music: " + OnOff(GameSettings.MusicOn), () => GameSettings.MusicOn = !GameSettings.MusicOn);
        Stepper(box.Transform, ref y, "MusicVolume", () => "Music volume: " + Percent(GameSettings.MusicVolume), d => GameSettings.MusicVolume = Step(GameSettings.MusicVolume, d));
        Row(box.Transform, ref y, "Sound", () => "Sound: " + OnOff(GameSettings.SoundOn), () => GameSettings.SoundOn = !GameSettings.SoundOn);
        Stepper(box.Transform, ref y, "SoundVolume", () => "Sound volume: " + Percent(GameSettings.SoundVolume), d => GameSettings.SoundVolume = Step(GameSettings.SoundVolume, d));
        Row(box.Transform, ref y, "FullScreen", () => "Full screen: " + OnOff(GameSettings.FullScreen), () => GameSettings.FullScreen = !GameSettings.FullScreen);
        Row(box.Transform, ref y, "WindowSize", () => "Window: " + SizeText(), NextSize);
        Stepper(box.Transform, ref y, "AudioOffset", () => "Audio offset: " + Ms(GameSettings.AudioOffsetMs), d => GameSettings.AudioOffsetMs += 5 * d);
        Row(box.Transform, ref y, "Calibrate", () => "Calibrate the offset", () => CalibrationPanel.Show());
        if (tester)
        {
            Row(box.Transform, ref y, "Bot", () => "Bot (testers): " + GameSettings.BotMode, NextBot);
        }

        var close = UiKit.Image(box.Transform, "Close", UiArt.Panel, Color.ParseHtml("#FF4D6D"), new Vector2(0, y - 6), new Vector2(260, 64));
        UiKit.Text(close.Transform, "Label", "Close", 32, Vector2.Zero, new Vector2(240, 56));
        UiKit.Button(close, Close);
    }

    private void Row(Transform box, ref float y, string name, Func<string> read, Action press)
    {
        var image = UiKit.Image(box, name, UiArt.PanelSized((int)Width, (int)RowHeight - 14, 20f), new Color(1f, 1f, 1f, 0.12f), new Vector2(0, y), new Vector2(Width, RowHeight - 14));
        var label = UiKit.Text(image.Transform, "Label", read(), 30, Vector2.Zero, new Vector2(Width - 40, RowHeight - 24));
        UiKit.Button(image, press);
        rows.Add((label, read));
        y -= RowHeight;
    }

    private void Stepper(Transform box, ref float y, string name, Func<string> read, Action<int> step)
    {
        var back = UiKit.Image(box, name, UiArt.PanelSized((int)Width, (int)RowHeight - 14, 20f), new Color(1f, 1f, 1f, 0.12f), new Vector2(0, y), new Vector2(Width, RowHeight - 14));
        var label = UiKit.Text(back.Transform, "Label", read(), 30, Vector2.Zero, new Vector2(Width - 220, RowHeight - 24));
        rows.Add((label, read));
        // The buttons sit at x = -260 and 260 and are 60 wide, so their inner edges at 230 stay
        // clear of the label, which is 400 wide and ends at 200.
        foreach (var (suffix, sign, x) in new[] { ("Down", -1, -Width / 2 + 50), ("Up", 1, Width / 2 - 50) })
        {
            var button = UiKit.Image(back.Transform, name + suffix, UiArt.Circle, Color.ParseHtml("#7809C3"), new Vector2(x, 0), new Vector2(60, 60));
            UiKit.Text(button.Transform, "Sign", sign < 0 ? "-" : "+", 36, Vector2.Zero, new Vector2(50, 50));
            // Each pass of the loop has its own sign, so the two handlers keep -1 and 1 apart.
            UiKit.Button(button, () => step(sign));
        }

        y -= RowHeight;
    }

    private static void NextSize()
    {
        var sizes = GameSettings.WindowSizes;
        var now = GameSettings.WindowSize ?? (Screen.Width, Screen.Height);
        // A size that is not in the list, such as a window dragged by hand, gives -1, so the next
        // step lands on the first entry; the last entry wraps round to it too. The list must not
        // be empty.
        int at = Array.IndexOf(sizes, now);
        GameSettings.WindowSize = sizes[(at + 1) % sizes.Length];
    }

    private static void NextBot()
    {
        var modes = GameSettings.BotModes;
        // Cycles as NextSize does: an unlisted mode goes to the first one.
        GameSettings.BotMode = modes[(Array.IndexOf(modes, GameSettings.BotMode) + 1) % modes.Length];
    }

    /// <summary>
    /// Rounds to a multiple of ten before stepping, so an uneven volume joins the grid: 0.57
    /// becomes 60, then 70 going up or 50 going down, returned as 0.7 or 0.5. The clamp holds the
    /// ends at 0 and 1.
    /// </summary>
    private static float Step(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume * 100f / VolumeStep) * VolumeStep + direction * VolumeStep, 0, 100) / 100f;

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Only a positive offset needs its sign added; a negative number brings its own and zero has
    /// none.
    /// </summary>
    private static string Ms(int ms) => (ms > 0 ? "+" : "") + ms.ToString(CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// With no size stored it reads the live window, so the row follows a resize.
    /// </summary>
    private static string SizeText() =>
        GameSettings.WindowSize is { } size
            ? size.Width.ToString(CultureInfo.InvariantCulture) + "x" + size.Height.ToString(CultureInfo.InvariantCulture)
            : Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture);
}
