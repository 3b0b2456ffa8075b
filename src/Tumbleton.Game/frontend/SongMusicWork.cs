using System.Collections.Concurrent;
using Tumbleton.Engine;
using Tumbleton.State;

namespace Tumbleton.Frontend;

/// <summary>
/// The music being made in one process, a part of its <see cref="ProcessState"/>: a job per song, the watcher of the
/// shipped content files and the changes it told, and whether a failed cache write was told. Dropping it lets the
/// running jobs end (a job of the old loop must not log or write into the next one's folders) and stops the watcher.
/// </summary>
internal sealed class SongMusicWork : IProcessPart<SongMusicWork>, IDisposable
{
    private readonly ConcurrentDictionary<string, SongMusicJob> jobs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> changedContent = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private FileSystemWatcher? watcher;
    private volatile bool watchTried;
    private int cacheFailureTold;
    private bool disposed;

    private SongMusicWork()
    {
    }

    /// <summary>The running process's music.</summary>
    public static SongMusicWork Current => ProcessState.Current.Get<SongMusicWork>();

    /// <summary>The content files told as changed while the game runs.</summary>
    public ICollection<string> ChangedContent => changedContent.Keys;

    public static SongMusicWork Create(ProcessState owner) => new();

    /// <summary>The song's job, started on a worker thread the first time it is asked for.</summary>
    public SongMusicJob Request(Song song)
    {
        WatchContent();
        return jobs.GetOrAdd(song.name_bin, static (name, args) =>
        {
            var (song, work) = args;
            var job = new SongMusicJob(name);
            var contentFile = song.ContentFile;
            var target = SongMusicCache.Target(song);
            // the music cache owns the render threads: rendering a song takes about a second
#pragma warning disable RS0030
            Task.Run(() => SongMusicCache.Make(job, contentFile, target, work));
#pragma warning restore RS0030
            return job;
        }, (song, this));
    }

    /// <summary>True the first time a cache write failed: every song fails alike, so it is told once.</summary>
    public bool FirstCacheFailure() => Interlocked.Exchange(ref cacheFailureTold, 1) == 0;

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            watcher?.Dispose();
            watcher = null;
        }

        foreach (var job in jobs.Values)
        {
            job.Wait(TimeSpan.FromSeconds(30));
        }
    }

    // the game reads a content file once (its music here, its beats in the loader): a later change is not taken in
    // until the next start, which the log says once per file
    private void WatchContent()
    {
        if (watchTried)
        {
            return;
        }

        lock (gate)
        {
            if (watchTried || disposed)
            {
                return;
            }

            watchTried = true;
            if (!Directory.Exists(Folders.StreamingAssets))
            {
                return;
            }

            try
            {
                var w = new FileSystemWatcher(Folders.StreamingAssets, "*.bin")
                {
                    NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName,
                };
                w.Changed += (_, e) => ContentChanged(e.Name);
                w.Created += (_, e) => ContentChanged(e.Name);
                w.Deleted += (_, e) => ContentChanged(e.Name);
                w.Renamed += (_, e) => ContentChanged(e.Name);
                w.EnableRaisingEvents = true;
                watcher = w;
            }
            catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
            {
                // without a watcher a change simply goes unreported
                Log.Info("content folder not watched for changes: " + e.Message);
            }
        }
    }

    private void ContentChanged(string? name)
    {
        name ??= "?";
        if (changedContent.TryAdd(name, 0))
        {
            Log.Warning("the content file " + name + " changed while the game runs; the game goes on with what it read before (restart to use the new file)");
        }
    }
}
