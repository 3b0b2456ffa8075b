using System.Collections;
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// The one way into a run. Whatever starts one (the loading scene, the song list, the map's start screen after a
/// restart, a continue or the new-song offer, a replay, the console) asks here first: the song is made ready (its
/// beats, then its music: <see cref="SongPreparation"/>) behind a waiting panel, a song that cannot be played says
/// why and offers a way back, and then the setup hands over. <see cref="OpenMap"/> opens the song's map;
/// <see cref="Prepare"/> calls back, so the open map lets the run start.
/// </summary>
public sealed class SongSetup : Behaviour
{
    /// <summary>The song being made ready.</summary>
    public int songIndex;

    /// <summary>The map scene the hand-over opens; -1 when the song is made ready for the map that is open.</summary>
    public int mapBuildIndex = -1;

    /// <summary>Make the song ready but hand over only once <see cref="Release"/> is called (the loading scene's 3 s).</summary>
    public bool hold;

    /// <summary>Seconds between two looks at the loader and the music (the song list polls once a second); 0: every frame.</summary>
    public float pollSeconds;

    /// <summary>
    /// The screen's own waiting panel, shown while the song is not ready (and hidden again when the setup was the one
    /// that showed it); without one the setup shows its progress itself.
    /// </summary>
    public SceneObject? waitingPanel;

    private SongPreparation? preparation;
    private Action? handOver;
    private Action? back;
    private string? backLabel;
    private bool showedPanel;
    private SceneObject? view;
    private Image? backdrop;
    private Text? status;
    private Image? bar;
    private Text? backText;
    private string songName = "";

    /// <summary>True once the setup has handed over (opened the map, or called back).</summary>
    public bool Done { get; private set; }

    /// <summary>True once the song is ready (the setup hands over at once unless it is held).</summary>
    public bool Ready => Preparation.Ready;

    /// <summary>Why the song cannot be played, once that is known; the screen shows it.</summary>
    public string? Failure => Preparation.Failure;

    /// <summary>
    /// True while the song waits on work off the main thread that game time does not hurry: its music being made, or
    /// (when the setup looks every frame) its content file being read. A headless run stands time still meanwhile.
    /// </summary>
    public bool WaitsOnBackground => !Done && (Preparation.MakingMusic || (Preparation.ReadingBeats && pollSeconds <= 0f));

    private SongPreparation Preparation => preparation ??= new SongPreparation(songIndex);

    /// <summary>
    /// Makes song <paramref name="songIndex"/> ready, then calls <paramref name="handOver"/>: at once when the song is
    /// ready already (and returns null), else from the setup returned once it is, with <paramref name="waitingPanel"/>
    /// (or a screen of the setup's own) shown meanwhile. <paramref name="pollSeconds"/> spaces the looks at the song (0:
    /// every frame). A song that cannot be played offers <paramref name="back"/>, named <paramref name="backLabel"/>;
    /// without one, the first song (or a quit, when the first song is the one that failed).
    /// </summary>
    public static SongSetup? Prepare(int songIndex, Action handOver, SceneObject? waitingPanel = null, float pollSeconds = 0f, string? backLabel = null, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(handOver);
        var preparation = new SongPreparation(songIndex);
        if (preparation.Advance())
        {
            handOver();
            return null;
        }

        var setup = Create(preparation, waitingPanel, pollSeconds, backLabel, back);
        setup.handOver = handOver;
        return setup;
    }

    /// <summary>
    /// Makes song <paramref name="songIndex"/> ready, then opens map scene <paramref name="mapBuildIndex"/>: at once
    /// when the song is ready already (and returns null), else from the setup returned. The rest as <see cref="Prepare"/>.
    /// </summary>
    public static SongSetup? OpenMap(int songIndex, int mapBuildIndex, SceneObject? waitingPanel = null, float pollSeconds = 0f, string? backLabel = null, Action? back = null)
    {
        var preparation = new SongPreparation(songIndex);
        if (preparation.Advance())
        {
            GameLoop.Current.Scenes.LoadScene(mapBuildIndex);
            return null;
        }

        var setup = Create(preparation, waitingPanel, pollSeconds, backLabel, back);
        setup.mapBuildIndex = mapBuildIndex;
        return setup;
    }

    /// <summary>
    /// The loading scene's: makes song <paramref name="songIndex"/> ready from now on, and opens map scene
    /// <paramref name="mapBuildIndex"/> once it is ready and <see cref="Release"/> has been called.
    /// </summary>
    public static SongSetup Hold(int songIndex, int mapBuildIndex, SceneObject? waitingPanel = null)
    {
        var preparation = new SongPreparation(songIndex);
        preparation.Advance();
        var setup = Create(preparation, waitingPanel, 0f, null, null);
        setup.mapBuildIndex = mapBuildIndex;
        setup.hold = true;
        return setup;
    }

    private static SongSetup Create(SongPreparation preparation, SceneObject? waitingPanel, float pollSeconds, string? backLabel, Action? back)
    {
        var setup = new SceneObject("SongSetup").AddComponent<SongSetup>();
        setup.songIndex = preparation.SongIndex;
        setup.preparation = preparation;
        setup.waitingPanel = waitingPanel;
        setup.pollSeconds = pollSeconds;
        setup.backLabel = backLabel;
        setup.back = back;
        if (preparation.Failure is null)
        {
            setup.ShowPanel();
        }
        if (pollSeconds > 0f)
        {
            setup.StartCoroutine(setup.Poll());
        }

        return setup;
    }

    /// <summary>Lets a held setup hand over as soon as the song is ready.</summary>
    public void Release() => hold = false;

    /// <summary>Stops making the song ready without handing over (the screen asked for another song, or left).</summary>
    public void Cancel()
    {
        if (!Done)
        {
            Close();
        }
    }

    /// <summary>Blocks the calling thread for a short while on the background work the setup waits for (a headless run between frames).</summary>
    public void WaitForBackground() => Preparation.WaitForWorker();

    protected override void Update()
    {
        if (Done)
        {
            return;
        }

        if (Failure is not null)
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                GoBack();
            }

            return;
        }

        if (pollSeconds <= 0f)
        {
            Look();
        }
        else if (Ready && !hold)
        {
            HandOver();
        }

        ShowProgress();
    }

    // the looks spaced in game time, each after the wait
    private IEnumerator Poll()
    {
        do
        {
            yield return new WaitForSeconds(pollSeconds);
        }
        while (!Done && !Look() && Failure is null);
    }

    // one look at the song: true once it is ready (and then handed over unless held)
    private bool Look()
    {
        if (!Preparation.Advance())
        {
            if (Failure is not null)
            {
                ShowFailure();
            }

            return false;
        }

        if (!hold)
        {
            HandOver();
        }

        return true;
    }

    private void HandOver()
    {
        if (Done)
        {
            return;
        }

        Close();
        if (handOver is not null)
        {
            handOver();
        }
        else if (mapBuildIndex >= 0)
        {
            GameLoop.Current.Scenes.LoadScene(mapBuildIndex);
        }
    }

    // the setup's work is over: its panel and screen go
    private void Close()
    {
        Done = true;
        HidePanel();
        if (view is not null)
        {
            Destroy(view);
        }

        Destroy(SceneObject);
    }

    private void GoBack()
    {
        if (back is { } chosen)
        {
            Close();
            chosen();
            return;
        }

        // back to the first song, or out of the game when the first song is the one that failed
        if (songIndex == 0)
        {
            GameLoop.Current.RequestQuit();
            return;
        }

        songIndex = 0;
        PlayerPrefsController.setMusicPlay(0);
        preparation = new SongPreparation(0);
        ShowPanel();
        ShowFailure();
        if (pollSeconds > 0f)
        {
            StartCoroutine(Poll());
        }
    }

    /// <summary>The setup's own screen: progress (when the screen has no waiting panel of its own), and the reason and the way back when the song fails.</summary>
    protected override void Start()
    {
        if (Done)
        {
            return;
        }

        if (waitingPanel is null && Camera.Main is null)
        {
            new SceneObject("LoadingCamera").AddComponent<Camera>().Background = Color.ParseHtml("#14102A");
        }

        var canvas = Canvas.Create("SongSetupCanvas", new Vector2(1280, 720));
        canvas.SortOrder = 700; // over the screens that asked for the song, under the settings and the ads
        view = canvas.SceneObject;
        backdrop = new SceneObject("Backdrop", canvas.Transform).AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.06f, 0.16f, 0.92f);
        backdrop.RectTransform.Stretch();
        status = new SceneObject("Status", canvas.Transform).AddComponent<Text>();
        status.FontSize = 32;
        status.Alignment = TextAnchor.MiddleCenter;
        status.RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, 40), new(0, 60));
        var frame = new SceneObject("BarFrame", canvas.Transform).AddComponent<Image>();
        frame.Color = new Color(1, 1, 1, 0.15f);
        frame.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -30), new(600, 24));
        bar = new SceneObject("Bar", frame.Transform).AddComponent<Image>();
        bar.Color = Color.ParseHtml("#7809C3");
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        bar.RectTransform.Stretch();

        var button = new SceneObject("Back", canvas.Transform);
        var face = button.AddComponent<Image>();
        face.Color = Color.ParseHtml("#7809C3");
        face.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -110), new(420, 64));
        var press = button.AddComponent<Button>();
        press.TargetGraphic = face;
        press.OnClick.AddListener(GoBack);
        backText = new SceneObject("Label", button.Transform).AddComponent<Text>();
        backText.FontSize = 30;
        backText.Alignment = TextAnchor.MiddleCenter;
        backText.RaycastTarget = false;
        backText.RectTransform.Stretch();
        ShowFailure();
        ShowProgress();
    }

    // the reason in place of the progress, and the way back; or, while the song is on its way, the progress
    private void ShowFailure()
    {
        if (view is null)
        {
            return; // built on the first frame, which shows it then
        }

        bool failed = Failure is not null;
        bool own = waitingPanel is null;
        if (failed)
        {
            HidePanel();
            status!.Content = Failure!;
            backText!.Content = backLabel ?? (songIndex == 0 ? "Quit (Esc)" : "Back to the first song (Esc)");
        }

        backdrop!.SceneObject.SetActive(failed || own);
        bar!.Transform.Parent!.SceneObject.SetActive(!failed && own);
        status!.SceneObject.SetActive(failed || own);
        backText!.Transform.Parent!.SceneObject.SetActive(failed);
    }

    private void ShowPanel()
    {
        if (waitingPanel is { ActiveSelf: false })
        {
            showedPanel = true;
            waitingPanel.SetActive(true);
        }
    }

    private void HidePanel()
    {
        if (showedPanel)
        {
            showedPanel = false;
            waitingPanel?.SetActive(false);
        }
    }

    private void ShowProgress()
    {
        if (Done || waitingPanel is not null || Failure is not null)
        {
            return;
        }

        var song = Preparation.Song;
        if (status is not null && songName != song.s_Name)
        {
            songName = song.s_Name;
            status.Content = "Getting \"" + song.s_Name + "\" ready";
        }

        if (bar is not null)
        {
            bar.FillAmount = Preparation.Progress;
        }
    }
}
