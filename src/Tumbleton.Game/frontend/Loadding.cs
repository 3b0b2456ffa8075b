using System.Numerics;
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// The loading scene's screen and its choice of where the game opens: the first launch goes straight into a map
/// with the first song, later launches open the song list, both after 3 s. Meanwhile it shows the game's name and
/// how far the songs' music has been made.
/// </summary>
public sealed class Loadding : Behaviour
{
    /// <summary>How long the loading scene lives.</summary>
    public const float ShowSeconds = 3f;

    private Image? bar;
    private Text? status;
    private SceneObject? barFrame;

    /// <summary>A tester's song (<c>--song</c>): opened in a map instead of the list.</summary>
    internal int? TesterSong { get; set; }

    /// <summary>A tester's map build index (<c>--map</c>), instead of the stored or random one.</summary>
    internal int? TesterMap { get; set; }

    /// <summary>The song setup that opens the map once the 3 s are over; null when the list opens.</summary>
    public SongSetup? Setup { get; private set; }

    /// <summary>The queue making the songs' music; it outlives this screen.</summary>
    internal SongMusicQueue? Music { get; set; }

    /// <summary>True when this launch opens the song list.</summary>
    public bool OpensList => Setup is null;

    protected override void Start()
    {
        var catalogue = DataSong.Shared;
        int stored = PlayerPrefsController.getMusicPlay();
        if (stored < 0 || stored >= catalogue.songs.Length)
        {
            // an older catalogue or a hand-edited save
            Log.Warning("the stored song " + stored + " is not in the catalogue; playing song 0");
            PlayerPrefsController.setMusicPlay(0);
        }

        if (Utilities.firtApp())
        {
            FirstLaunch();
        }

        if (TesterSong is int song)
        {
            PlayerPrefsController.setMusicPlay(song);
            int map = TesterMap ?? StoredMap();
            PlayerPrefsController.setMapGame(map);
        }

        bool toMap = TesterSong is not null || Utilities.firtApp();
        BuildScreen();
        Song? first = null;
        if (toMap)
        {
            // the screen's bar is the wait: the map opens once the song is ready and the 3 s are over
            Setup = SongSetup.Hold(PlayerPrefsController.getMusicPlay(), PlayerPrefsController.getMapGame(), barFrame);
            first = catalogue.songs[Setup.songIndex];
        }

        Music?.Begin(first);
        Invoke(Open, ShowSeconds);
    }

    // a random map and the first song (the map's screens give the gift and seed the songs' types)
    private void FirstLaunch()
    {
        // a tester's map replaces the random pick (and keeps the random numbers of the run as they were)
        int map = TesterMap ?? Rand.Range(MapBuildIndex.City, MapBuildIndex.Galaxy + 1);
        PlayerPrefsController.setMapGame(map);
        SendEventFirebase.sendEvent1Param("style_map_game", map == MapBuildIndex.City ? "city_map" : "galaxy_map", "success");
        PlayerPrefsController.setMusicPlay(0);
    }

    private static int StoredMap()
    {
        int stored = PlayerPrefsController.getMapGame();
        return stored is MapBuildIndex.City or MapBuildIndex.Galaxy ? stored : MapBuildIndex.City;
    }

    private void Open()
    {
        if (Setup is not null)
        {
            Setup.Release();
            return;
        }

        GameLoop.Current.Scenes.LoadScene(ListSongController.BuildIndex);
    }

    protected override void Update()
    {
        if (Music is null)
        {
            return;
        }

        if (bar is not null)
        {
            bar.FillAmount = Music.Progress;
        }

        if (status is not null)
        {
            int done = Music.Done;
            int all = Music.Total;
            status.Content = done < all ? "Preparing songs " + done + "/" + all : "Ready";
        }
    }

    private void BuildScreen()
    {
        var camera = new SceneObject("LoadingCamera").AddComponent<Camera>();
        camera.Background = Color.ParseHtml("#14102A");
        var canvas = UiKit.Canvas("LoaddingCanvas", sortOrder: -1);
        var root = canvas.Transform;
        UiKit.Image(root, "Glow", UiArt.Circle, new Color(0.47f, 0.04f, 0.76f, 0.35f), new Vector2(0, 220), new Vector2(520, 520));
        UiKit.Image(root, "Disc", UiArt.Disc, Color.White, new Vector2(0, 220), new Vector2(300, 300)).SceneObject.AddComponent<AutoRound>().isRound = true;
        UiKit.Text(root, "Title", "Tumbleton", 110, new Vector2(0, -60), new Vector2(680, 140)).FontStyle = FontStyle.Bold;
        UiKit.Text(root, "Tagline", "Jump to the beat", 40, new Vector2(0, -150), new Vector2(680, 60)).Color = new Color(1f, 1f, 1f, 0.7f);
        var frame = UiKit.Image(root, "BarFrame", UiArt.Panel, new Color(1, 1, 1, 0.15f), new Vector2(0, -420), new Vector2(520, 28));
        barFrame = frame.SceneObject;
        bar = UiKit.Image(frame.Transform, "Bar", UiArt.Panel, Color.ParseHtml("#FFD23F"), Vector2.Zero, Vector2.Zero);
        bar.RectTransform.Stretch(4);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        status = UiKit.Text(root, "Status", "", 34, new Vector2(0, -475), new Vector2(680, 50));
    }
}
