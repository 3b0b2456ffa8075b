/*
 * Builds the log panel and the frame-rate window once, then rewrites their texts, colours and bar
 * heights from a ConsoleModel every frame. Attach creates the canvas, the model, its commands and
 * the widgets in that order, and Update relies on all of them. Each Update runs due scheduled
 * lines, records the frame time, reads keys, drains the log and only then redraws, so a key's
 * effect shows in the same frame. The buttons change the same model as the keys, so neither path
 * keeps state of its own.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Tumbleton.Console;

/// <summary>
/// The on-screen console for testers: a log view with filters and pages over a command line, and a frame-rate window.
/// Backquote shows or hides it while its root is active; while it is open every key is its own. All logic lives in
/// <see cref="ConsoleModel"/>; this draws it.
/// </summary>
public sealed class DeveloperConsole : Behaviour, IInputClaim
{
    /// <summary>Lines of the log view on one page.</summary>
    public const int PageLines = 15;

    /// <summary>Frame-time bars in the frame-rate graph.</summary>
    private const int GraphBars = 90;

    /// <summary>The frame time drawn as a full bar (two frames at 60 per second).</summary>
    private const float GraphFullSeconds = 1f / 30f;

    /// <summary>
    /// Row captions "1" to "15", made once so that redrawing the page each frame creates no number
    /// strings.
    /// </summary>
    private static readonly string[] RowNumbers = Enumerable.Range(1, PageLines).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly Color ErrorColour = new(1f, 0.45f, 0.4f);
    private static readonly Color WarningColour = new(1f, 0.85f, 0.3f);
    private static readonly Color PlainColour = new(0.9f, 0.92f, 0.95f);

    /// <summary>
    /// Filled by Build; their lengths fix how many log lines and bars can be drawn.
    /// </summary>
    private readonly Text[] rows = new Text[PageLines];
    private readonly Text[] numbers = new Text[PageLines];
    private readonly Image[] bars = new Image[GraphBars];
    private Canvas canvas = null!;
    private SceneObject? panel;
    private SceneObject? frameWindow;
    private Text? header;
    private Text? commandLine;
    private Text? hint;
    private Text? frameText;
    private Text? errorsCaption;
    private Text? warningsCaption;
    private Text? plainCaption;
    private Text? collapseCaption;
    /// <summary>
    /// Kept in ascending frame order by Schedule, because RunScheduled looks only at the first
    /// entry.
    /// </summary>
    private readonly List<(int Frame, string Line)> scheduled = [];
    /// <summary>
    /// Seconds left until the next Stats.Sample; it starts at zero, so the first Update samples at
    /// once.
    /// </summary>
    private float sampleTimer;

    /// <summary>The console attached last, if any.</summary>
    public static DeveloperConsole? Current => ConsoleSession.Current.Console;

    /// <summary>The console's state and commands.</summary>
    public ConsoleModel Model { get; private set; } = null!;

    /// <summary>
    /// Builds the console under <paramref name="root"/> (which should survive scene loads), closed, with every command
    /// registered. The console works while the root is active.
    /// </summary>
    public static DeveloperConsole Attach(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var canvas = Widgets.Overlay("DeveloperConsole", 1000, root.Transform);
        var console = canvas.SceneObject.AddComponent<DeveloperConsole>();
        console.canvas = canvas;
        // The claim answers TakesKey from Model, so Model has to be set before anything asks it.
        canvas.Claim = console;
        // The view's page must be as long as the rows array: the model's own default is 14, and a
        // page longer than the array would have lines that are never drawn.
        console.Model = new ConsoleModel(PageLines);
        ConsoleCommands.RegisterAll(console.Model);
        // Needs Model to be set already: the page buttons bind to the methods of Model.View at the
        // moment they are built.
        console.Build(canvas.Transform);
        // Both flags start false, so this hides the panel and the frame window before the first
        // Update.
        console.Refresh();
        ConsoleSession.Current.Attached(console);
        return console;
    }

    /// <summary>Runs <paramref name="line"/> in frame <paramref name="frame"/> (from 0), or in the console's first frame after it.</summary>
    public void Schedule(int frame, string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        // after the lines of the same frame: they run in the order given
        int at = scheduled.FindLastIndex(s => s.Frame <= frame) + 1;
        // With frames 0, 5, 5, 9 waiting, a new line for frame 5 goes in at index 3, before the 9.
        // When no entry is as early, FindLastIndex gives -1 and the line goes in at 0.
        scheduled.Insert(at, (frame, line));
    }

    protected override void Update()
    {
        // Runs before the redraw, so a scheduled command's reply is visible in its own frame.
        // Model.Run puts its line in place of whatever is being typed, and Submit then empties it.
        RunScheduled();
        // Unscaled time keeps the statistics true to real frames when the game is paused or
        // slowed.
        Model.Stats.Record(Time.UnscaledDeltaTime);
        sampleTimer -= Time.UnscaledDeltaTime;
        if (sampleTimer <= 0)
        {
            sampleTimer = 0.5f;
            Model.Stats.Sample();
        }

        var keys = Input.For(canvas);
        // The frame that toggles the console reads no other key, so text typed in that frame does
        // not reach the command line.
        if (keys.GetKeyDown(Key.Backquote))
        {
            Model.Toggle();
        }
        else if (Model.IsOpen)
        {
            ReadKeys(keys);
        }

        // Done with the panel closed too, and before Refresh, so the totals and the page drawn
        // include what was logged earlier in this Update.
        Model.View.Drain();
        Refresh();
    }

    bool IInputClaim.TakesPointer => false;

    // a typed space is no tap and the Escape that closes it quits nothing
    bool IInputClaim.TakesKey(Key key) => Model.IsOpen || key == Key.Backquote;

    private void RunScheduled()
    {
        // Schedule counts frames from 0 but the first frame has FrameCount 1, hence the minus one:
        // a line for frame 3 runs at FrameCount 4. The comparison also catches overdue lines, so a
        // console whose first Update comes at FrameCount 10 runs it then.
        while (scheduled.Count > 0 && scheduled[0].Frame <= Time.FrameCount - 1)
        {
            var (_, line) = scheduled[0];
            // Taken out before it runs, so a line that throws is not run again next frame and a
            // command may itself call Schedule.
            scheduled.RemoveAt(0);
            Model.Run(line);
        }
    }

    protected override void OnDestroy()
    {
        // Detaches the log view; leaving the session's list afterwards means the session will not
        // dispose this model again. An earlier console does not become Current in its place.
        Model.Dispose();
        ConsoleSession.Current.Destroyed(this);
    }

    /// <summary>
    /// The checks are independent, so several keys pressed in one frame each act, in the order
    /// written here.
    /// </summary>
    private void ReadKeys(InputView keys)
    {
        // Text comes before Enter, so characters typed in the same frame are part of the submitted
        // line.
        if (Input.TypedText.Length > 0)
        {
            Model.Type(Input.TypedText);
        }

        if (keys.GetKeyDown(Key.Backspace))
        {
            Model.Backspace();
        }

        if (keys.GetKeyDown(Key.Enter))
        {
            Model.Submit();
        }

        if (keys.GetKeyDown(Key.Tab))
        {
            Model.Complete();
        }

        if (keys.GetKeyDown(Key.Up))
        {
            Model.HistoryUp();
        }

        if (keys.GetKeyDown(Key.Down))
        {
            Model.HistoryDown();
        }

        if (keys.GetKeyDown(Key.PageUp))
        {
            Model.View.PreviousPage();
        }

        if (keys.GetKeyDown(Key.PageDown))
        {
            Model.View.NextPage();
        }

        if (keys.GetKeyDown(Key.Escape))
        {
            // Escape steps back one level at a time: an open stack closes first, and the next
            // press closes the console.
            if (Model.View.Selected is not null)
            {
                Model.View.CloseSelection();
            }
            else
            {
                Model.IsOpen = false;
            }
        }
    }

    /// <summary>
    /// Offsets are measured from the panel's top left corner, with y negative downwards. The rows
    /// start at 46 and are 26 high, so 15 of them end at 436, just above the hint at 440; a larger
    /// PageLines needs the hint and the panel height of 500 changed as well.
    /// </summary>
    private void Build(Transform canvas)
    {
        var background = Widgets.Panel(canvas, "Panel", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 500), new Color(0.04f, 0.05f, 0.08f, 0.72f), new Vector2(0.5f, 1));
        panel = background.SceneObject;
        var p = panel.Transform;
        var top = new Vector2(0, 1);
        header = Widgets.Label(p, "Header", top, top, new Vector2(12, -8), new Vector2(520, 30), 21, TextAnchor.MiddleLeft, new Vector2(0, 1));
        // The four captions kept in fields are rewritten by DrawPanel with their switch state; the
        // other buttons get a fixed caption once.
        errorsCaption = FilterButton(p, "Errors", 540, () => Model.View.ShowErrors = !Model.View.ShowErrors);
        warningsCaption = FilterButton(p, "Warnings", 668, () => Model.View.ShowWarnings = !Model.View.ShowWarnings, 140);
        plainCaption = FilterButton(p, "Plain", 816, () => Model.View.ShowPlain = !Model.View.ShowPlain);
        collapseCaption = FilterButton(p, "Collapse", 934, () => Model.View.Collapse = !Model.View.Collapse, 120);
        FilterButton(p, "Stack", 1062, () =>
        {
            if (Model.View.Selected is not null)
            {
                Model.View.CloseSelection();
            }
            else
            {
                Model.View.SelectLatestStack();
            }
        }, 70).Content = "Stack";
        FilterButton(p, "Prev", 1140, Model.View.PreviousPage, 36).Content = "<";
        FilterButton(p, "Next", 1182, Model.View.NextPage, 36).Content = ">";
        FilterButton(p, "Fps", 1226, () => Model.ShowFrameRate = !Model.ShowFrameRate, 46).Content = "fps";
        for (int i = 0; i < rows.Length; i++)
        {
            numbers[i] = Widgets.Label(p, "Number" + i, top, top, new Vector2(8, -46 - i * 26), new Vector2(28, 26), 19, TextAnchor.MiddleRight, new Vector2(0, 1));
            numbers[i].Color = new Color(0.55f, 0.6f, 0.7f);
            rows[i] = Widgets.Label(p, "Row" + i, top, top, new Vector2(46, -46 - i * 26), new Vector2(1226, 26), 19, TextAnchor.MiddleLeft, new Vector2(0, 1));
        }

        hint = Widgets.Label(p, "Hint", top, top, new Vector2(12, -440), new Vector2(1256, 24), 18, TextAnchor.MiddleLeft, new Vector2(0, 1));
        hint.Color = new Color(0.6f, 0.7f, 0.8f);
        Widgets.Panel(p, "LineBack", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 2), new Vector2(-8, 30), new Color(0.12f, 0.14f, 0.2f, 1f), new Vector2(0.5f, 0));
        commandLine = Widgets.Label(p, "CommandLine", new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, 4), new Vector2(1256, 28), 21, TextAnchor.MiddleLeft, new Vector2(0, 0));

        var window = Widgets.Panel(canvas, "FrameRate", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 8), new Vector2(330, 150), new Color(0.04f, 0.05f, 0.08f, 0.85f), new Vector2(1, 0));
        frameWindow = window.SceneObject;
        frameText = Widgets.Label(window.Transform, "Numbers", new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -4), new Vector2(320, 60), 17, TextAnchor.UpperLeft, new Vector2(0, 1));
        // Marks half of the 80-unit bar height. A full bar is 1/30 s, so this line stands at 1/60
        // s.
        Widgets.Panel(window.Transform, "Budget", new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 8 + 80 * 0.5f), new Vector2(315, 1), new Color(0.4f, 0.8f, 0.4f, 0.6f), new Vector2(0, 0.5f));
        for (int i = 0; i < bars.Length; i++)
        {
            // Bars are 3.5 apart: the last starts at 8 + 89 * 3.5 = 319.5 and ends at 322, inside
            // the window's width of 330. DrawFrameRate later changes only their height and colour.
            bars[i] = Widgets.Panel(window.Transform, "Bar" + i, Vector2.Zero, Vector2.Zero, new Vector2(8 + i * 3.5f, 8), new Vector2(2.5f, 1), new Color(0.5f, 0.8f, 1f), Vector2.Zero);
            bars[i].RaycastTarget = false;
        }
    }

    /// <summary>
    /// Takes the left edge in x and turns it into the centre: x 540 with width 120 is placed at 600
    /// and ends at 660, leaving 8 before the next button at 668. The name is also the first
    /// caption, until the caller or DrawPanel replaces it.
    /// </summary>
    private static Text FilterButton(Transform parent, string name, float x, Action onClick, float width = 120)
    {
        var button = Widgets.Button(parent, name, new Vector2(0, 1), new Vector2(x + width / 2, -22), new Vector2(width, 30), name, onClick);
        var caption = button.SceneObject.GetComponentInChildren<Text>()!;
        caption.FontSize = 17;
        return caption;
    }

    /// <summary>
    /// Only visible parts are redrawn; a hidden one keeps its old content until the Refresh that
    /// shows it. Build must have run, since the widgets are used without null checks.
    /// </summary>
    private void Refresh()
    {
        panel!.SetActive(Model.IsOpen);
        frameWindow!.SetActive(Model.ShowFrameRate);
        if (Model.IsOpen)
        {
            DrawPanel();
        }

        if (Model.ShowFrameRate)
        {
            DrawFrameRate();
        }
    }

    private void DrawPanel()
    {
        var view = Model.View;
        string search = view.Search.Length > 0 ? "  find: \"" + view.Search + "\"" : "";
        header!.Content = "Console  page " + (view.Page + 1) + "/" + view.PageCount + (view.Following ? "" : " (paged back)") + search + Status();
        errorsCaption!.Content = Switch(view.ShowErrors) + "Errors " + view.Total(LogLevel.Error);
        warningsCaption!.Content = Switch(view.ShowWarnings) + "Warnings " + view.Total(LogLevel.Warning);
        plainCaption!.Content = Switch(view.ShowPlain) + "Plain " + view.Total(LogLevel.Info);
        collapseCaption!.Content = Switch(view.Collapse) + "Collapse";
        if (view.Selected is { } selected)
        {
            // A selected entry takes over the rows in place of the log page; lines past the last
            // row are not drawn.
            var lines = StackFormatter.Format(selected.Text);
            for (int i = 0; i < rows.Length; i++)
            {
                numbers[i].Content = "";
                rows[i].Content = i < lines.Count ? lines[i] : "";
                rows[i].Color = i == 0 ? ErrorColour : PlainColour;
            }
        }
        else
        {
            var page = view.CurrentPage;
            // Goes over all rows, not just the page's entries, to blank what a fuller page or a
            // stack left behind.
            for (int i = 0; i < rows.Length; i++)
            {
                if (i < page.Count)
                {
                    var e = page[i];
                    numbers[i].Content = RowNumbers[i];
                    rows[i].Content = e.Summary + (e.Count > 1 ? "   x" + e.Count : "") + (e.HasStack ? "   [stack]" : "");
                    // Set on each pass because the stack display colours the same rows.
                    rows[i].Color = e.Level switch
                    {
                        LogLevel.Error => ErrorColour,
                        LogLevel.Warning => WarningColour,
                        _ => PlainColour,
                    };
                }
                else
                {
                    numbers[i].Content = "";
                    rows[i].Content = "";
                }
            }
        }

        hint!.Content = Model.Hint.Length > 0 ? Model.Hint : "Tab completes, Up/Down history, PgUp/PgDn pages, Esc closes; help lists the commands";
        // Blinks on real time, half a second on and half off: at 3.2 s the product truncates to 6,
        // even, so the caret shows; at 3.6 s it is 7 and it does not.
        bool caret = ((int)(Time.RealtimeSinceStartup * 2) & 1) == 0;
        commandLine!.Content = "> " + Model.Line + (caret ? "_" : " ");
    }

    private void DrawFrameRate()
    {
        var stats = Model.Stats;
        var (gen0, gen1, gen2) = stats.Collections;
        var text = new StringBuilder();
        text.Append(stats.FramesPerSecond.ToString("0.0", CultureInfo.InvariantCulture)).Append(" fps   ")
            .Append((stats.LastFrameTime * 1000).ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms (worst ")
            .Append((stats.WorstFrameTime * 1000).ToString("0.0", CultureInfo.InvariantCulture)).Append(")\n")
            .Append("managed ").Append((stats.ManagedBytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)).Append(" MB   GC ")
            .Append(gen0).Append('/').Append(gen1).Append('/').Append(gen2);
        frameText!.Content = text.ToString();
        var history = stats.History();
        for (int i = 0; i < bars.Length; i++)
        {
            // Aligns the end of the history with the right edge. With 30 entries and 90 bars the
            // index starts at -60, so the first 60 bars count as zero; with 120 entries it starts
            // at 30 and the oldest are left out.
            int at = history.Length - bars.Length + i;
            float seconds = at >= 0 ? history[at] : 0;
            // A frame of 1/60 s gives 40, level with the budget line; anything of 1/30 s or longer
            // is capped at 80.
            float height = MathF.Min(1f, seconds / GraphFullSeconds) * 80f;
            // At least one unit high, so empty slots still draw a baseline.
            bars[i].RectTransform.SizeDelta = new Vector2(2.5f, MathF.Max(1f, height));
            // Red starts above 20 ms, a height of 48, so a frame slightly over the budget line
            // stays blue.
            bars[i].Color = seconds > 1f / 50f ? ErrorColour : new Color(0.5f, 0.8f, 1f);
        }
    }

    private static string Switch(bool on) => on ? "[x] " : "[ ] ";

    // what a tester checks after a command: the balance and the run's state
    private static string Status()
    {
        // Each part is left out while its manager has no instance, so the header also works
        // outside a run.
        string coins = Gameplay.CoinManager.Instance is { } c ? "   coins " + c.Coins.ToString(CultureInfo.InvariantCulture) : "";
        string run = Gameplay.GameManager.Instance is { } g ? "   run " + g.GameState : "";
        return coins + run;
    }
}
