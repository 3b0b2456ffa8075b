/*
 * Runs SongMusicCache against real files in a temporary folder, from the encrypted MIDI content
 * file to the rendered wav in the cache folder. Ship writes a content file, Request hands out a
 * job, and Wait blocks until that job ends with either a clip or an error. ProcessState.Renew
 * drops what is held in memory while the files stay, so a request after it has to go back to the
 * disk. The folders and the process state are static, so each test sets them up anew, and the last
 * tests also follow the watcher that reports changed content files.
 */
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.State;

namespace Tumbleton.Game.Tests.frontend;

public sealed class SongMusicCacheTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-music-").FullName;

    public SongMusicCacheTests()
    {
        // The folders must be set before anything is shipped or requested: StreamingAssets follows
        // from Assets, and the cache is written below Writable.
        Folders.Assets = Path.Combine(root, "assets");
        Folders.Writable = Path.Combine(root, "data");
        Directory.CreateDirectory(Folders.StreamingAssets);
        ProcessState.Renew();
    }

    public void Dispose()
    {
        // Renewing first ends the watch on the content folder, which is then deleted.
        ProcessState.Renew();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A one-second tune: four quarter notes at 120 BPM on a piano.</summary>
    private static byte[] Tune(int key)
    {
        // The tempo bytes 07 A1 20 are 500,000 microseconds a quarter. Each note lasts 0x83 0x60 =
        // 3 * 128 + 96 = 480 ticks, one quarter at the header's 0x01E0 = 480, so the two notes
        // fill one second.
        byte[] events =
        [
            0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20,
            0x00, 0xC0, 0x00,
            0x00, 0x90, (byte)key, 100, 0x83, 0x60, 0x80, (byte)key, 0,
            0x00, 0x90, (byte)(key + 4), 100, 0x83, 0x60, 0x80, (byte)(key + 4), 0,
            0x00, 0xFF, 0x2F, 0x00,
        ];
        // The track length goes into its lowest byte only, so the events must stay under 256
        // bytes.
        byte[] head = [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0, .. "MTrk"u8, 0, 0, 0, (byte)events.Length];
        return [.. head, .. events];
    }

    /// <summary>
    /// Shipping a name again overwrites its content file, which is how the tests change a song's
    /// content while keeping the same Song object.
    /// </summary>
    private static Song Ship(string name, int key)
    {
        File.WriteAllBytes(Path.Combine(Folders.StreamingAssets, name + ".bin"), CryptoHelper.EnCryptContentFile(Tune(key)));
        return new Song { name_bin = name, audio = new SongAudio(name + ".wav") };
    }

    /// <summary>
    /// A job that ends in an error is done too, so callers check Clip or Error themselves. The
    /// deadline turns a render that hangs into a failed assertion.
    /// </summary>
    private static SongMusicJob Wait(SongMusicJob job)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!job.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.True(job.IsDone);
        return job;
    }

    [Fact]
    public void A_song_is_rendered_once_then_read_from_the_cache_until_its_content_changes()
    {
        var song = Ship("tune", 60);
        var first = Wait(SongMusicCache.Request(song));
        Assert.Null(first.Error);
        Assert.InRange(first.Clip!.Length, 0.9f, 6f);
        // Within one process state a second request gets the very same job, so later steps need
        // Renew to reach the cached file.
        Assert.Same(first, SongMusicCache.Request(song));
        var cached = Path.Combine(SongMusicCache.Folder, "tune.wav");
        // The write time is the evidence: unchanged means the file was read, changed means it was
        // rendered and written again.
        var written = File.GetLastWriteTimeUtc(cached);

        ProcessState.Renew(); // as in a new process
        var again = Wait(SongMusicCache.Request(song));
        Assert.Equal(first.Clip.Samples, again.Clip!.Samples);
        Assert.Equal(written, File.GetLastWriteTimeUtc(cached));

        Ship("tune", 67);
        ProcessState.Renew();
        Wait(SongMusicCache.Request(song));
        Assert.NotEqual(written, File.GetLastWriteTimeUtc(cached));
    }

    [Fact]
    public void A_missing_content_file_ends_the_job_with_an_error_instead_of_a_crash()
    {
        var job = Wait(SongMusicCache.Request(new Song { name_bin = "absent" }));
        Assert.Null(job.Clip);
        Assert.NotNull(job.Error);
    }

    [Theory]
    [InlineData(2 * 3600)]
    [InlineData(24 * 3600)]
    public void A_song_with_one_note_hours_late_ends_the_job_with_an_error_instead_of_rendering_for_ever(int lateSeconds)
    {
        // 480 ticks a quarter at 120 BPM: 960 ticks a second
        int ticks = lateSeconds * 960;
        // A MIDI delta time holds seven bits a byte, with the high bit set on all but the last.
        // Two hours are 6,912,000 ticks, which gives 83 A5 F0 00; a day's 82,944,000 still fits
        // the 28 bits of four bytes.
        byte[] late = [(byte)(0x80 | ((ticks >> 21) & 0x7F)), (byte)(0x80 | ((ticks >> 14) & 0x7F)), (byte)(0x80 | ((ticks >> 7) & 0x7F)), (byte)(ticks & 0x7F)];
        byte[] events =
        [
            0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20,
            0x00, 0x90, 60, 100, 0x83, 0x60, 0x80, 60, 0,
            .. late, 0x90, 64, 100, 0x83, 0x60, 0x80, 64, 0,
            0x00, 0xFF, 0x2F, 0x00,
        ];
        byte[] midi = [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0, .. "MTrk"u8, 0, 0, 0, (byte)events.Length, .. events];
        File.WriteAllBytes(Path.Combine(Folders.StreamingAssets, "late.bin"), CryptoHelper.EnCryptContentFile(midi));

        var job = Wait(SongMusicCache.Request(new Song { name_bin = "late", audio = new SongAudio("late.wav") }));

        Assert.Null(job.Clip);
        Assert.Contains("longer than", job.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_torn_cache_file_is_rendered_again()
    {
        var song = Ship("torn", 62);
        var good = Wait(SongMusicCache.Request(song)).Clip!.Samples;
        // Three bytes can't be a wav file. Without the Renew that follows, the request would
        // return the finished job from memory and never look at them.
        File.WriteAllBytes(Path.Combine(SongMusicCache.Folder, "torn.wav"), [1, 2, 3]);
        ProcessState.Renew();
        Assert.Equal(good, Wait(SongMusicCache.Request(song)).Clip!.Samples);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_content_file_changed_after_the_game_read_it_is_told_once_per_file_and_the_music_stays()
    {
        var song = Ship("kept", 60);
        Ship("other", 64);
        var made = Wait(SongMusicCache.Request(song)).Clip!;
        var told = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Warning && line.Contains("changed while the game runs", StringComparison.Ordinal))
            {
                // The line may come from the watcher's thread while the test counts, so both sides
                // lock the list.
                lock (told)
                {
                    told.Add(line);
                }
            }
        }

        Log.LineWritten += OnLine;
        try
        {
            // Three different tunes per file give the watcher several changes to hear, yet one
            // line per file is expected. The song "other" was never requested, and its change is
            // told as well.
            for (int i = 0; i < 3; i++)
            {
                Ship("kept", 61 + i);
                Ship("other", 65 + i);
            }

            // the watcher reports on its own thread: wait for both files, then a little longer for any repeat
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && Count(told) < 2)
            {
                Thread.Sleep(20);
            }

            Thread.Sleep(500);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        Assert.Equal(2, told.Count);
        Assert.Single(told, l => l.Contains("kept.bin", StringComparison.Ordinal));
        Assert.Single(told, l => l.Contains("other.bin", StringComparison.Ordinal));
        Assert.Same(made, SongMusicCache.Request(song).Clip);
    }

    [Fact]
    public void A_reset_stops_the_old_state_watching_the_content_files()
    {
        var song = Ship("watched", 60);
        Wait(SongMusicCache.Request(song));
        // Taken before the reset, because Current gives another object afterwards.
        var old = SongMusicWork.Current;
        Ship("watched", 62);
        // Hearing this change first proves the old watcher worked, so its later silence means
        // something.
        WaitFor(() => old.ChangedContent.Contains("watched.bin"));
        string oldContent = Folders.StreamingAssets;

        // the next state's content elsewhere: its watcher hearing of a change says changes are heard by now
        ProcessState.Renew();
        Folders.Assets = Path.Combine(root, "next");
        Directory.CreateDirectory(Folders.StreamingAssets);
        Wait(SongMusicCache.Request(Ship("next", 60)));
        var fresh = SongMusicWork.Current;
        File.WriteAllBytes(Path.Combine(oldContent, "later.bin"), [1, 2, 3]);
        Ship("next", 62);
        WaitFor(() => fresh.ChangedContent.Contains("next.bin"));
        Thread.Sleep(300);

        Assert.NotSame(old, fresh);
        Assert.DoesNotContain("later.bin", old.ChangedContent);
    }

    // the watchers report on a thread of their own
    private static void WaitFor(Func<bool> seen)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!seen() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        Assert.True(seen());
    }

    private static int Count(List<string> lines)
    {
        lock (lines)
        {
            return lines.Count;
        }
    }
}
