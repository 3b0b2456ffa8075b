using System.Buffers;
using System.Security.Cryptography;
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Synth;

namespace Tumbleton.Frontend;

/// <summary>
/// Songs ship as content files only; their music is rendered on the player's machine the first time it is
/// needed and cached in the writable folder, keyed on the renderer's version and the content file's digest. The jobs
/// of a process are its <see cref="SongMusicWork"/>.
/// </summary>
public static class SongMusicCache
{
    /// <summary>Sample rate of rendered songs.</summary>
    public const int SampleRate = 44100;

    /// <summary>Folder of the rendered songs.</summary>
    public static string Folder => Path.Combine(Folders.Writable, "cache", "music");

    /// <summary>Starts (once per process) making the music of a song ready; the job runs on a worker thread.</summary>
    public static SongMusicJob Request(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        return SongMusicWork.Current.Request(song);
    }

    /// <summary>Starts every song of the catalogue, so later songs are ready by the time they are chosen.</summary>
    public static void RequestAll(DataSong catalogue)
    {
        foreach (var song in catalogue.songs)
        {
            Request(song);
        }
    }

    /// <summary>Mean progress of the given jobs (the loading bar).</summary>
    public static float Progress(IReadOnlyCollection<SongMusicJob> list)
    {
        if (list.Count == 0)
        {
            return 1f;
        }

        float sum = 0;
        foreach (var j in list)
        {
            sum += j.Progress;
        }

        return sum / list.Count;
    }

    /// <summary>Caches music rendered elsewhere (an import renders its song to check it), so it is not rendered again.</summary>
    internal static void Prime(Song song, byte[] contentFile, float[] pcm) =>
        Save(Target(song), WavWriter.ToBytes(pcm, SampleRate), Key(contentFile), SongMusicWork.Current);

    internal static string Target(Song song) =>
        Path.Combine(Folder, Path.GetFileName(song.audio?.File is { Length: > 0 } f ? f : song.name_bin + ".wav"));

    private static string Key(byte[] contentFile) =>
        "renderer " + SongRenderer.Version + ", " + SampleRate + " Hz, content " + Convert.ToHexString(SHA256.HashData(contentFile));

    internal static void Make(SongMusicJob job, string contentFile, string target, SongMusicWork work)
    {
        try
        {
            var bin = File.ReadAllBytes(contentFile);
            var key = Key(bin);
            var keyFile = target + ".key";
            if (File.Exists(target) && File.Exists(keyFile) && File.ReadAllText(keyFile) == key)
            {
                var cached = TryLoad(target, job.Name);
                if (cached is not null)
                {
                    job.Finish(cached, null);
                    return;
                }
            }

            var midi = CryptoHelper.DeCryptContentFile(bin);
            var pcm = SongRenderer.Render(midi, SampleRate, new JobProgress(job));
            var wav = WavWriter.ToBytes(pcm, SampleRate);
            Save(target, wav, key, work);
            job.Finish(AudioClip.Create(job.Name, WavWriter.ToPcm16(pcm), 1, SampleRate), null);
        }
        catch (Exception e)
        {
            // any failure ends the job: a job left unfinished would keep the loading screen waiting forever,
            // and the run plays on a silent clip instead
            Log.Error("the music of " + job.Name + " could not be made (" + e.GetType().Name + "): " + e.Message);
            job.Finish(null, e.Message);
        }
    }

    private static AudioClip? TryLoad(string path, string name)
    {
        try
        {
            // the file is read into a pooled buffer: a fresh array of its size would land on the large-object
            // heap for every song while a run plays, and the clip copies its samples out anyway
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            if (length > int.MaxValue)
            {
                throw new IOException("too large");
            }

            byte[] buffer = ArrayPool<byte>.Shared.Rent((int)length);
            try
            {
                int filled = 0;
                while (filled < length)
                {
                    int read = RandomAccess.Read(handle, buffer.AsSpan(filled, (int)length - filled), filled);
                    if (read == 0)
                    {
                        break;
                    }

                    filled += read;
                }

                var clip = WavFile.Read(buffer.AsSpan(0, filled), name);
                return clip.Samples > 0 ? clip : null;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning("cached music " + path + " is unreadable, rendering again: " + e.Message);
            return null;
        }
    }

    // the key goes first and comes back last, each file replaced whole: a crash at any point leaves either a
    // complete pair or music without a key, which is rendered again
    private static void Save(string target, byte[] wav, string key, SongMusicWork work)
    {
        try
        {
            var keyFile = target + ".key";
            if (File.Exists(keyFile))
            {
                File.Delete(keyFile);
            }

            AtomicFile.WriteAllBytes(target, wav);
            AtomicFile.WriteAllText(keyFile, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the music still plays from memory and is rendered again next time; every song fails alike, so once
            if (work.FirstCacheFailure())
            {
                Log.Warning("rendered music could not be cached in " + Folder + " (" + e.Message + "); the game goes on and renders it again next time");
            }
        }
    }

    private sealed class JobProgress(SongMusicJob job) : IProgress<float>
    {
        public void Report(float value) => job.Report(value);
    }
}
