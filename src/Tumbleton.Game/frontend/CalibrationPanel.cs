using System.Globalization;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// The audio offset calibration: a metronome of our own clicks (four to count in, then sixteen), the player taps on
/// each click they hear, each tap's error shows as a dot on a line, and the median is offered as the offset with the
/// spread, to use or to try again. Taps are timed by when they happened, on the metronome's own music clock. While it
/// is open every key is its own: Escape closes it, space taps.
/// </summary>
public sealed class CalibrationPanel : Behaviour, IInputClaim
{
    /// <summary>Clicks before the counted ones.</summary>
    public const int CountIn = 4;

    /// <summary>Clicks whose taps count.</summary>
    public const int Counted = 16;

    /// <summary>Seconds between clicks (100 a minute).</summary>
    public const double Interval = 0.6;

    /// <summary>The first click's time in the metronome's clip.</summary>
    public const double FirstClick = 0.5;

    /// <summary>Errors the line shows, either way, in milliseconds.</summary>
    public const float LineRangeMs = 250f;

    private const int SampleRate = 44100;
    private const float LineWidth = 560f;

    private readonly List<Image> dots = [];
    private OffsetCalibration calibration = new(FirstClick + CountIn * Interval, Interval, Counted);
    private AudioSource? source;
    private SongClock? clicks;
    private Canvas canvas = null!;
    private bool closed;
    private Text? status;
    private Text? result;
    private Transform? line;
    private SceneObject? use;
    private bool finished;

    /// <summary>The open panel in the loaded scenes, or null.</summary>
    public static CalibrationPanel? Open => FindObjectsOfType<CalibrationPanel>().Find(p => !p.closed);

    /// <summary>The taps counted so far with their errors.</summary>
    public OffsetCalibration Calibration => calibration;

    /// <summary>The status line as shown.</summary>
    public string Status => status?.Content ?? "";

    /// <summary>The result line as shown ("" until the clicks are over).</summary>
    public string Result => result?.Content ?? "";

    /// <summary>The metronome's source (its position is the clock taps are timed on).</summary>
    public AudioSource? Source => source;

    /// <summary>Opens the calibration and starts the metronome.</summary>
    public static CalibrationPanel Show()
    {
        if (Open is { } open)
        {
            return open;
        }

        var canvas = UiKit.Canvas("Calibration", sortOrder: 850);
        var panel = canvas.SceneObject.AddComponent<CalibrationPanel>();
        panel.canvas = canvas;
        canvas.Claim = panel;
        panel.Build(canvas.Transform);
        panel.Begin();
        return panel;
    }

    /// <summary>Stores the offered offset and closes.</summary>
    public void UseOffset()
    {
        if (calibration.OffsetMs is int offset)
        {
            GameSettings.AudioOffsetMs = offset;
            Log.Info("audio offset calibrated: " + offset.ToString(CultureInfo.InvariantCulture) + " ms");
        }

        Close();
    }

    /// <summary>Forgets the taps and plays the metronome again.</summary>
    public void Retry()
    {
        calibration = new OffsetCalibration(FirstClick + CountIn * Interval, Interval, Counted);
        foreach (var dot in dots)
        {
            Destroy(dot.SceneObject);
        }

        dots.Clear();
        Begin();
    }

    /// <summary>Closes without changing the offset.</summary>
    public void Close()
    {
        source?.Stop();
        closed = true;
        Destroy(SceneObject);
    }

    /// <summary>The metronome: accented first clicks of each bar of four, on the clip's clock; made once per process.</summary>
    public static AudioClip Metronome() => ArtCache.Current.Get("metronome", MakeMetronome);

    private static AudioClip MakeMetronome()
    {
        int clicks = CountIn + Counted;
        var pcm = new float[(int)((FirstClick + clicks * Interval + 0.5) * SampleRate)];
        for (int c = 0; c < clicks; c++)
        {
            int start = (int)Math.Round((FirstClick + c * Interval) * SampleRate);
            float pitch = c % 4 == 0 ? 1760f : 1320f;
            for (int i = 0; i < SampleRate * 0.04 && start + i < pcm.Length; i++)
            {
                float t = i / (float)SampleRate;
                pcm[start + i] += 0.8f * MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * 90f);
            }
        }

        return AudioClip.Create("metronome", pcm, 1, SampleRate);
    }

    protected override void Update()
    {
        var input = Input.For(canvas);
        if (input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        if (source is null || finished)
        {
            return;
        }

        // a tap's time on the metronome's clock: the clip's position now, less how long ago the tap happened
        foreach (var tap in input.Taps)
        {
            if (calibration.Tap(clicks!.SongTimeAt(tap.Time)))
            {
                AddDot(calibration.Taps[^1].ErrorMs);
            }
        }

        double position = source.Time;
        int click = (int)Math.Floor((position - FirstClick) / Interval) + 1;
        if (status is not null)
        {
            status.Content = click <= CountIn
                ? "Listen... " + Math.Max(1, CountIn - click + 1).ToString(CultureInfo.InvariantCulture)
                : "Tap on each click: " + calibration.Taps.Count.ToString(CultureInfo.InvariantCulture) + " / " + Counted.ToString(CultureInfo.InvariantCulture);
        }

        if (position >= FirstClick + (CountIn + Counted) * Interval || !source.IsPlaying)
        {
            Finish();
        }
    }

    bool IInputClaim.TakesPointer => false;

    bool IInputClaim.TakesKey(Key key) => true;

    private void Begin()
    {
        finished = false;
        source ??= SceneObject.AddComponent<AudioSource>();
        var metronome = source;
        clicks ??= new SongClock(() => metronome, 0);
        source.Clip = Metronome();
        source.Loop = false;
        source.Volume = GameSettings.SoundVolume;
        source.Play();
        if (result is not null)
        {
            result.Content = "";
        }

        use?.SetActive(false);
    }

    private void Finish()
    {
        finished = true;
        source?.Stop();
        if (result is null)
        {
            return;
        }

        if (calibration.OffsetMs is int offset)
        {
            result.Content = "Offset " + (offset > 0 ? "+" : "") + offset.ToString(CultureInfo.InvariantCulture) + " ms, spread "
                + Math.Round(calibration.SpreadMs ?? 0).ToString(CultureInfo.InvariantCulture) + " ms ("
                + (offset > 0 ? "you hear the music late" : offset < 0 ? "you tap early" : "right on time") + ")";
            use?.SetActive(true);
        }
        else
        {
            result.Content = "Too few taps (" + calibration.Taps.Count.ToString(CultureInfo.InvariantCulture) + " of " + calibration.Needed.ToString(CultureInfo.InvariantCulture) + " needed): try again";
        }
    }

    private void AddDot(double errorMs)
    {
        if (line is null)
        {
            return;
        }

        float x = Math.Clamp((float)errorMs, -LineRangeMs, LineRangeMs) / LineRangeMs * (LineWidth / 2);
        float spread = MathF.Abs((float)errorMs);
        var colour = spread < 40 ? Color.ParseHtml("#2EC46A") : spread < 100 ? Color.ParseHtml("#FFD23F") : Color.ParseHtml("#FF4D6D");
        // each tap a little above the last, so taps with the same error stay apart
        float y = 24f + dots.Count % 8 * 10f;
        dots.Add(UiKit.Image(line, "Tap", UiArt.Circle, colour, new Vector2(x, y), new Vector2(22, 22)));
    }

    private void Build(Transform canvas)
    {
        UiKit.Image(canvas, "Shade", null, new Color(0f, 0f, 0f, 0.7f), Vector2.Zero, new Vector2(4000, 4000));
        var box = UiKit.Image(canvas, "Box", UiArt.PanelSized(660, 640), Color.ParseHtml("#2B2146"), Vector2.Zero, new Vector2(660, 640));
        UiKit.Text(box.Transform, "Title", "Audio offset", 44, new Vector2(0, 260), new Vector2(600, 60));
        status = UiKit.Text(box.Transform, "Status", "Listen...", 32, new Vector2(0, 190), new Vector2(600, 50));
        var bar = UiKit.Image(box.Transform, "Line", null, new Color(1f, 1f, 1f, 0.6f), new Vector2(0, 40), new Vector2(LineWidth, 4));
        line = bar.Transform;
        UiKit.Image(line, "OnTime", null, Color.White, Vector2.Zero, new Vector2(4, 40));
        UiKit.Text(line, "Early", "early", 22, new Vector2(-LineWidth / 2 + 40, -36), new Vector2(120, 30));
        UiKit.Text(line, "Late", "late", 22, new Vector2(LineWidth / 2 - 40, -36), new Vector2(120, 30));
        UiKit.Text(line, "Range", "-" + LineRangeMs.ToString(CultureInfo.InvariantCulture) + " ms to +" + LineRangeMs.ToString(CultureInfo.InvariantCulture) + " ms", 20, new Vector2(0, -64), new Vector2(300, 30));
        result = UiKit.Text(box.Transform, "Result", "", 28, new Vector2(0, -70), new Vector2(600, 80));
        use = Button(box.Transform, "Use", "Use it", new Vector2(-200, -220), "#2EC46A", UseOffset);
        Button(box.Transform, "Retry", "Retry", new Vector2(0, -220), "#7809C3", Retry);
        Button(box.Transform, "Cancel", "Cancel", new Vector2(200, -220), "#FF4D6D", Close);
    }

    private static SceneObject Button(Transform box, string name, string label, Vector2 at, string colour, Action press)
    {
        var image = UiKit.Image(box, name, UiArt.Panel, Color.ParseHtml(colour), at, new Vector2(180, 70));
        UiKit.Text(image.Transform, "Label", label, 30, Vector2.Zero, new Vector2(160, 60));
        UiKit.Button(image, press);
        return image.SceneObject;
    }
}
