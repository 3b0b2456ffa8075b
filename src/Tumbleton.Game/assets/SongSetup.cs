using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Assets;

/// <summary>
/// Gets a song ready before its map opens: fills an empty beat string from the song's content file through the beat
/// map loader, and has its music rendered (or read from the cache), showing the progress meanwhile.
/// </summary>
public sealed class SongSetup : Behaviour
{
    /// <summary>The selected song.</summary>
    public int songIndex;

    /// <summary>The map scene to open once the song is ready.</summary>
    public int mapBuildIndex = MapScene.CityBuildIndex;

    private bool loading;
    private SongMusicJob? music;
    private Text? status;
    private Image? bar;
    private string songName = "";

    /// <summary>True once the map scene has been asked for.</summary>
    public bool Done { get; private set; }

    protected override void Update()
    {
        if (Done)
        {
            return;
        }

        var song = DataSong.Shared.songs[songIndex];
        if (string.IsNullOrEmpty(song.s_TimeBeat))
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
                return;
            }

            if (string.IsNullOrEmpty(loader!.stBeat))
            {
                return; // poll until the loader has appended the whole string
            }

            song.s_TimeBeat = loader.stBeat;
        }

        music ??= SongMusicCache.Request(song);
        ShowProgress(song, music.Progress);
        if (!music.IsDone)
        {
            return;
        }

        // opening on a frame count divisible by 6 puts every run at the same phase of the 50 Hz physics steps
        if (Time.FrameCount % 6 != 0)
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

        Done = true;
        GameLoop.Current.Scenes.LoadScene(mapBuildIndex);
    }

    /// <summary>The loading screen: the song's name, a line of text and a bar.</summary>
    protected override void Start()
    {
        var camera = new SceneObject("LoadingCamera").AddComponent<Camera>();
        camera.Background = Color.ParseHtml("#14102A");
        var canvas = Canvas.Create("LoadingCanvas", new System.Numerics.Vector2(1280, 720));
        status = new SceneObject("Status", canvas.Transform).AddComponent<Text>();
        status.FontSize = 40;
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
    }

    private void ShowProgress(Song song, float progress)
    {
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
