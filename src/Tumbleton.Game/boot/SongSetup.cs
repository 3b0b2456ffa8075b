using System.Numerics;
using Corvane.Content;
using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Boot;

/// <summary>
/// Gets a song ready before its map opens: fills an empty beat string from the song's content file through the beat
/// map loader, and has its music rendered (or read from the cache), showing the progress meanwhile. A song that
/// cannot be made ready says why on the screen and offers a way back.
/// </summary>
public sealed class SongSetup : Behaviour
{
    /// <summary>The selected song.</summary>
    public int songIndex;

    /// <summary>The map scene to open once the song is ready.</summary>
    public int mapBuildIndex = MapScene.CityBuildIndex;

    /// <summary>Prepare the song but open the map only once <see cref="Release"/> is called (the loading scene's 3 s).</summary>
    public bool hold;

    /// <summary>Another screen shows the progress: this one shows itself only when the song fails.</summary>
    public bool quiet;

    private bool loading;
    private SongMusicJob? music;
    private Text? status;
    private Image? bar;
    private Button? back;
    private string songName = "";

    /// <summary>True once the map scene has been asked for.</summary>
    public bool Done { get; private set; }

    /// <summary>True once the song is ready (its map is asked for at once unless the setup is held).</summary>
    public bool Ready { get; private set; }

    /// <summary>Lets a held setup open the map as soon as the song is ready.</summary>
    public void Release() => hold = false;

    /// <summary>Why the song cannot be played, once that is known; the screen shows it.</summary>
    public string? Failure { get; private set; }

    /// <summary>Blocks the calling thread for a short while on the background work the setup waits for (a headless run between frames).</summary>
    public void WaitForBackground()
    {
        if (music is { IsDone: false } job)
        {
            job.Wait(TimeSpan.FromMilliseconds(100));
        }
        else if (!Ready)
        {
            Thread.Yield(); // the content file's request: a local read that finishes within moments
        }
    }

    protected override void Update()
    {
        if (Ready && !Done && !hold)
        {
            Done = true;
            GameLoop.Current.Scenes.LoadScene(mapBuildIndex);
            return;
        }

        if (Ready || Failure is not null)
        {
            if (Failure is not null && Input.GetKeyDown(Key.Escape))
            {
                GoBack();
            }

            return;
        }

        var song = DataSong.Shared.songs[songIndex];
        if (string.IsNullOrEmpty(song.s_TimeBeat) && !FillBeats(song))
        {
            return;
        }

        if (music is null)
        {
            if (!CheckBeats(song))
            {
                return;
            }

            music = SongMusicCache.Request(song);
        }

        ShowProgress(song, music.Progress);
        if (!music.IsDone)
        {
            return;
        }

        if (music.Clip is not null)
        {
            song.audio.Clip ??= music.Clip;
        }
        else
        {
            EnsureMusic(song);
        }

        Ready = true;
        if (!hold)
        {
            Done = true;
            GameLoop.Current.Scenes.LoadScene(mapBuildIndex);
        }
    }

    // polls the beat map loader until it has appended the whole string; false while it is not there yet
    private bool FillBeats(Song song)
    {
        var loader = SampleReadContents.instance;
        if (!IsAlive(loader))
        {
            loader = new SceneObject("SampleReadContents").AddComponent<SampleReadContents>();
            SampleReadContents.instance = loader;
        }

        if (!loading)
        {
            loading = true;
            loader!.stBeat = "";
            loader.Load(song.name_bin);
            return false;
        }

        if (string.IsNullOrEmpty(loader!.stBeat))
        {
            if (loader.failure is { } why)
            {
                Fail(song, why);
            }

            return false;
        }

        song.s_TimeBeat = loader.stBeat;
        return true;
    }

    // a run of a song with unreadable beats would break its map; one with too few beats can never be won
    private bool CheckBeats(Song song)
    {
        float[] beats;
        try
        {
            beats = BeatText.Parse(song.s_TimeBeat);
        }
        catch (FormatException e)
        {
            Fail(song, "its beat map is damaged (" + e.Message + ")");
            return false;
        }

        if (beats.Length == 0)
        {
            Fail(song, "it has no beats");
            return false;
        }

        if (song.id == 0 && beats.Length <= BeatSchedule.FirstSongReferenceBeat)
        {
            Log.Error("song 0 \"" + song.s_Name + "\" has only " + beats.Length + " beats: its run places no level and cannot be won");
        }

        return true;
    }

    private void Fail(Song song, string why)
    {
        Failure = "\"" + song.s_Name + "\" can't be played: " + why;
        Log.Error("song " + songIndex + " " + Failure);
        ShowFailure();
    }

    // back to the first song, or out of the game when the first song is the one that failed
    private void GoBack()
    {
        if (songIndex == 0)
        {
            GameLoop.Current.RequestQuit();
            return;
        }

        songIndex = 0;
        PlayerPrefsController.setMusicPlay(0);
        loading = false;
        music = null;
        Failure = null;
        ShowFailure();
    }

    /// <summary>The loading screen: the song's name, a line of text and a bar; a way back when the song fails.</summary>
    protected override void Start()
    {
        if (!quiet)
        {
            var camera = new SceneObject("LoadingCamera").AddComponent<Camera>();
            camera.Background = Color.ParseHtml("#14102A");
        }

        var canvas = Canvas.Create("LoadingCanvas", new Vector2(1280, 720));
        status = new SceneObject("Status", canvas.Transform).AddComponent<Text>();
        status.FontSize = 32;
        status.Alignment = TextAnchor.MiddleCenter;
        status.RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, quiet ? -120 : 40), new(0, 60));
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
        back = button.AddComponent<Button>();
        back.TargetGraphic = face;
        back.OnClick.AddListener(GoBack);
        var label = new SceneObject("Label", button.Transform).AddComponent<Text>();
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        label.Content = songIndex == 0 ? "Quit (Esc)" : "Back to the first song (Esc)";
        ShowFailure();
    }

    // the reason in place of the progress, and the way back
    private void ShowFailure()
    {
        bool failed = Failure is not null;
        if (status is not null && failed)
        {
            status.Content = Failure!;
        }

        bar?.Transform.Parent?.SceneObject.SetActive(!failed && !quiet);
        status?.SceneObject.SetActive(failed || !quiet);
        back?.SceneObject.SetActive(failed);
    }

    private void ShowProgress(Song song, float progress)
    {
        if (quiet)
        {
            return;
        }

        if (status is not null && songName != song.s_Name)
        {
            songName = song.s_Name;
            status.Content = "Getting \"" + song.s_Name + "\" ready";
        }

        if (bar is not null)
        {
            bar.FillAmount = progress;
        }
    }

    /// <summary>A silent clip as long as the beat map (plus a tail), when the music could not be made: the run still plays.</summary>
    public static void EnsureMusic(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.audio.Clip is not null)
        {
            return;
        }

        var beats = BeatText.Parse(song.s_TimeBeat);
        float last = 0f;
        foreach (var b in beats)
        {
            last = MathF.Max(last, b);
        }

        const int rate = 44100;
        Log.Warning("no music for song " + song.id + ": it plays silent");
        song.audio.Clip = AudioClip.CreateSilent(song.audio.File, (int)((last + 6f) * rate), 1, rate);
    }
}
