using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// Makes every song's music, one song at a time, on workers: it lives with the services, so songs still waiting
/// when the loading scene closes go on rendering behind the list or the map instead of waiting until chosen.
/// </summary>
public sealed class SongMusicQueue : Behaviour
{
    private readonly List<SongMusicJob> jobs = [];
    private bool started;
    private bool allRequested;

    /// <summary>True once every song's music is made (or known not to be).</summary>
    public bool AllReady => allRequested && jobs.TrueForAll(j => j.IsDone);

    /// <summary>Songs in the catalogue (songs sharing a content file count once once all are requested).</summary>
    public int Total => allRequested ? jobs.Count : DataSong.Shared.songs.Length;

    /// <summary>Songs whose music is made so far.</summary>
    public int Done => jobs.Count(j => j.IsDone);

    /// <summary>How far the music of all songs is, 0 to 1.</summary>
    public float Progress => SongMusicCache.Progress(jobs) * jobs.Count / Math.Max(1, Total);

    /// <summary>Starts the queue, with <paramref name="first"/>'s music (the song about to be played) ahead of the rest.</summary>
    public void Begin(Song? first)
    {
        if (first is not null)
        {
            jobs.Add(SongMusicCache.Request(first));
        }

        started = true;
        RequestNext();
    }

    /// <summary>Blocks the calling thread for a short while on a song's music still being made (a headless run between frames).</summary>
    public void WaitForBackground()
    {
        if (jobs.Find(j => !j.IsDone) is { } job)
        {
            job.Wait(TimeSpan.FromMilliseconds(100));
        }
    }

    protected override void Update() => RequestNext();

    // one song's music at a time: rendering takes a core each, and the machine has other work meanwhile
    private void RequestNext()
    {
        if (!started || allRequested || jobs.Exists(j => !j.IsDone))
        {
            return;
        }

        foreach (var song in DataSong.Shared.songs)
        {
            var job = SongMusicCache.Request(song);
            if (!jobs.Contains(job))
            {
                jobs.Add(job);
                return;
            }
        }

        allRequested = true; // songs sharing a content file share its job
    }
}
