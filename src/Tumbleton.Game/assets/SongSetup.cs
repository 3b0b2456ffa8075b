using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Assets;

/// <summary>
/// Gets a song ready before its map opens: fills an empty beat string from the song's content file through the beat
/// map loader, and (temporary, until the loading scene renders the music) gives a song whose music file is missing
/// a silent clip of the song's length, so the music position still runs the beat schedule.
/// </summary>
public sealed class SongSetup : Behaviour
{
    /// <summary>The selected song.</summary>
    public int songIndex;

    /// <summary>The map scene to open once the song is ready.</summary>
    public int mapBuildIndex = MapScene.CityBuildIndex;

    private bool loading;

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

        // opening on a frame count divisible by 6 puts every run at the same phase of the 50 Hz physics steps
        if (Time.FrameCount % 6 != 0)
        {
            return;
        }

        EnsureMusic(song);
        Done = true;
        GameLoop.Current.Scenes.LoadScene(mapBuildIndex);
    }

    /// <summary>TEMPORARY: a silent clip as long as the beat map (plus a tail) when the song's music file is not there yet.</summary>
    public static void EnsureMusic(Song song)
    {
        if (song.audio.Clip is not null || MusicFileExists(song.audio.File))
        {
            return;
        }

        var beats = BeatString.Parse(song.s_TimeBeat);
        float last = 0f;
        foreach (var b in beats)
        {
            last = MathF.Max(last, b);
        }

        const int rate = 44100;
        Log.Warning("music " + song.audio.File + " is not rendered yet: song " + song.id + " plays silent");
        song.audio.Clip = AudioClip.CreateSilent(song.audio.File, (int)((last + 6f) * rate), 1, rate);
    }

    private static bool MusicFileExists(string file)
    {
        if (string.IsNullOrEmpty(file))
        {
            return false;
        }

        if (Path.IsPathRooted(file))
        {
            return File.Exists(file);
        }

        foreach (var folder in new[] { Folders.Assets, Folders.StreamingAssets, Folders.Writable })
        {
            if (File.Exists(Path.Combine(folder, file)))
            {
                return true;
            }
        }

        return false;
    }
}
