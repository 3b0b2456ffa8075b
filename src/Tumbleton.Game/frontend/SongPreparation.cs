using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// What a song still needs before a run can play it, and the work to get there: a beat string (the catalogue's, or
/// one the beat map loader builds from the song's content file), checked; and its music (rendered on a worker or read
/// from the cache, see <see cref="SongMusicCache"/>; a silent stand-in only when it cannot be made). Nothing here
/// waits: <see cref="Advance"/> is asked again until the song is ready or known not to be.
/// </summary>
internal sealed class SongPreparation
{
    private bool loadingBeats;
    private bool beatsChecked;
    private SongMusicJob? music;

    public SongPreparation(int songIndex)
    {
        SongIndex = songIndex;
        Song = DataSong.Shared.songs[songIndex];
    }

    public int SongIndex { get; }

    public Song Song { get; }

    /// <summary>True once the song has its checked beats and its music.</summary>
    public bool Ready { get; private set; }

    /// <summary>Why the song cannot be played, once that is known.</summary>
    public string? Failure { get; private set; }

    /// <summary>How far the music is, 0 to 1.</summary>
    public float Progress => Ready ? 1f : music?.Progress ?? 0f;

    /// <summary>True while the song's music is being made on a worker.</summary>
    public bool MakingMusic => !Ready && Failure is null && music is { IsDone: false };

    /// <summary>True while the beat map loader reads the song's content file.</summary>
    public bool ReadingBeats => !Ready && Failure is null && loadingBeats;

    /// <summary>Blocks the calling thread for a short while on that work (a headless run between frames).</summary>
    public void WaitForWorker()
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

    /// <summary>Takes the next steps that can be taken now; true once the song is ready.</summary>
    public bool Advance()
    {
        if (Ready || Failure is not null)
        {
            return Ready;
        }

        // the music takes longest: it is made while the beats are read
        if (Song.audio.Clip is null)
        {
            music ??= SongMusicCache.Request(Song);
        }

        if (string.IsNullOrEmpty(Song.s_TimeBeat) && !FillBeats())
        {
            return false;
        }

        if (!beatsChecked && !CheckBeats())
        {
            return false;
        }

        beatsChecked = true;
        if (Song.audio.Clip is null)
        {
            if (!music!.IsDone)
            {
                return false;
            }

            Song.audio.Clip = music.Clip ?? SilentStandIn(Song);
        }

        Ready = true;
        return true;
    }

    /// <summary>The music of <paramref name="song"/> once it is made (kept on the song), or null while it is not (yet).</summary>
    public static AudioClip? MadeMusic(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.audio.Clip is null && SongMusicCache.Request(song) is { IsDone: true, Clip: { } made })
        {
            song.audio.Clip = made;
        }

        return song.audio.Clip;
    }

    /// <summary>The beat map loader, made on first use when there is none.</summary>
    public static SampleReadContents Loader
    {
        get
        {
            if (SampleReadContents.instance is { } loader && EngineObject.IsAlive(loader))
            {
                return loader;
            }

            var made = new SceneObject("SampleReadContents").AddComponent<SampleReadContents>();
            SampleReadContents.instance = made;
            return made;
        }
    }

    // asks the loader once, then looks until it has appended the whole string; false while it is not there yet
    private bool FillBeats()
    {
        var loader = Loader;
        if (!loadingBeats)
        {
            loadingBeats = true;
            loader.stBeat = "";
            loader.Load(Song.name_bin);
            return false;
        }

        if (string.IsNullOrEmpty(loader.stBeat))
        {
            if (loader.failure is { } why)
            {
                Fail(why);
            }

            return false;
        }

        loadingBeats = false;
        Song.s_TimeBeat = loader.stBeat;
        return true;
    }

    // a run of a song with unreadable beats would break its map; one with too few beats can never be won
    private bool CheckBeats()
    {
        float[] beats;
        try
        {
            beats = BeatText.Parse(Song.s_TimeBeat);
        }
        catch (FormatException e)
        {
            Fail("its beat map is damaged (" + e.Message + ")");
            return false;
        }

        if (beats.Length == 0)
        {
            Fail("it has no beats");
            return false;
        }

        if (Song.id == 0 && beats.Length <= BeatSchedule.FirstSongReferenceBeat)
        {
            Log.Error("song 0 \"" + Song.s_Name + "\" has only " + beats.Length + " beats: its run places no level and cannot be won");
        }

        return true;
    }

    private void Fail(string why)
    {
        loadingBeats = false;
        Failure = "\"" + Song.s_Name + "\" can't be played: " + why;
        Log.Error("song " + SongIndex + " " + Failure);
    }

    // as long as the beat map (plus a tail), when the music could not be made: the run still plays
    private static AudioClip SilentStandIn(Song song)
    {
        var beats = BeatText.Parse(song.s_TimeBeat);
        float last = 0f;
        foreach (var b in beats)
        {
            last = MathF.Max(last, b);
        }

        const int rate = 44100;
        Log.Warning("no music for song " + song.id + ": it plays silent");
        return AudioClip.CreateSilent(song.audio.File, (int)((last + 6f) * rate), 1, rate);
    }
}
