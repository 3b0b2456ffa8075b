/*
 * Exercises PrefsStore, a typed key-value store kept in one JSON file, using real files in a
 * temporary folder. Some tests call Save themselves; others put the store in Prefs.Store and step
 * a HeadlessHost, so that the frame loop triggers the scheduled saves. What reached the disk is
 * checked by opening a second PrefsStore on the same path, because the first one could answer from
 * memory. Prefs.Store and Log.LineWritten are static and outlast a test, so tests that touch them
 * close the store or unsubscribe in a finally block.
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder,
    /// and Dispose clears whatever the case left in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tumbleton-prefs-").FullName;

    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_round_trip_by_type_with_defaults_and_case_sensitive_keys()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("HigScore12", 40);
        store.SetFloat("MusicPreference", 0.25f);
        store.SetString("typeSong3", "Ad");
        store.SetInt("Like3", 1);
        store.Save();

        var again = new PrefsStore(FilePath);
        Assert.Equal(40, again.GetInt("HigScore12"));
        Assert.Equal(0.25f, again.GetFloat("MusicPreference"));
        Assert.Equal("Ad", again.GetString("typeSong3"));
        Assert.Equal(1, again.GetInt("Like3"));
        // Only "Like3" was stored. A lookup that ignored case would return 1 here instead of the
        // int default 0.
        Assert.Equal(0, again.GetInt("like3"));
        Assert.False(again.HasKey("like3"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("x", again.GetString("HigScore12", "x")); // asked with another type: the default
        again.DeleteKey("Like3");
        Assert.False(again.HasKey("Like3"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_loses_nothing_that_was_saved()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("HIGHSCORE", 99);
        store.Save();
        // a later save died half way: only a torn temporary file is left
        File.WriteAllText(FilePath + ".tmp", "{\"HIGHSCORE\":{\"i\":1");

        // Loading must read prefs.json and take nothing from the torn temporary file beside it, or
        // 99 would be lost.
        var again = new PrefsStore(FilePath);
        Assert.Equal(99, again.GetInt("HIGHSCORE"));
        // The leftover temporary file must not block the next save either.
        again.SetInt("HIGHSCORE", 100);
        again.Save();
        Assert.Equal(100, new PrefsStore(FilePath).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void A_save_into_a_new_folder_leaves_only_the_file_and_reads_back()
    {
        // The "new folder" part does not exist yet, so Save has to create it before it can write.
        var nested = Path.Combine(dir, "new folder", "prefs.json");
        var store = new PrefsStore(nested);
        // The accented letter, the percent sequence and the space must come back exactly as given;
        // a store that decoded "%20" would return a different string.
        store.SetString("name", "é%20x y");
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(nested)!).Select(Path.GetFileName));
        Assert.Equal("é%20x y", new PrefsStore(nested).GetString("name"));
    }

    [Fact]
    public void Flushing_a_folder_works_on_a_real_folder_and_reports_a_missing_one_without_throwing()
    {
        // Flush returns whether the folder was flushed. Success is expected on Linux only;
        // elsewhere even an existing folder gives false.
        Assert.Equal(OperatingSystem.IsLinux(), DirectorySync.Flush(dir));
        Assert.False(DirectorySync.Flush(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_reported_and_replaced_by_defaults()
    {
        File.WriteAllText(FilePath, "this is not json");
        var errors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        // Subscribed before the store is built, so that an error logged while the file is loaded
        // is caught as well.
        Log.LineWritten += OnLine;
        try
        {
            var store = new PrefsStore(FilePath);
            Assert.Equal(0, store.GetInt("HIGHSCORE"));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        Assert.Contains(errors, e => e.Contains("corrupt"));
        Assert.False(File.Exists(FilePath));
        // The unreadable text is moved, not deleted: exactly one file with the "corrupt-" suffix
        // holds it unchanged, and the normal path is free for the next save.
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal("this is not json", File.ReadAllText(aside));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so one such value could make the whole
    /// save fail. HIGHSCORE is stored beside it to show that the other keys survive. The final
    /// comparison works for NaN too, because Assert.Equal uses Equals, which treats NaN as equal to
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_saved_and_read_back_with_the_other_keys(float value)
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("HIGHSCORE", 12);
        store.SetFloat("MusicPreference", value);
        store.Save();

        Assert.False(store.IsDirty);
        var again = new PrefsStore(FilePath);
        Assert.Equal(12, again.GetInt("HIGHSCORE"));
        Assert.Equal(value, again.GetFloat("MusicPreference"));
    }

    /// <summary>
    /// Changes arrive every 0.5 s, sooner than the 2 s delay runs out. A timer restarted by each
    /// change would therefore never fire, and nothing would be on disk at the end.
    /// </summary>
    [Fact]
    public void Changes_that_keep_coming_are_still_saved_every_few_seconds()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        var store = new PrefsStore(FilePath) { AutoSaveDelay = 2 };
        Prefs.Store = store;
        try
        {
            // a coin every half second for six seconds, on a disk that finishes a write within the half second
            for (int coins = 1; coins <= 12; coins++)
            {
                Prefs.SetInt("QOVRA_COINS", coins);
                host.Step();
                store.WaitForPendingWrite();
            }

            store.WaitForPendingWrite();
            Assert.True(File.Exists(FilePath));
            // The last save may lie up to about 2 s back, which is four coins at two per second,
            // so any value from 12 - 4 = 8 up to 12 is right.
            Assert.InRange(new PrefsStore(FilePath).GetInt("QOVRA_COINS"), 8, 12);
        }
        finally
        {
            Prefs.Close();
        }
    }

    [Fact]
    public void A_save_that_fails_is_retried_on_the_schedule_not_every_frame()
    {
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, ""); // a file where the folder should be
        var host = new HeadlessHost(frameTime: 0.1f);
        int errors = 0;
        void OnLine(LogLevel level, string line) => errors += level == LogLevel.Error ? 1 : 0;
        var store = new PrefsStore(Path.Combine(blocker, "prefs.json")) { AutoSaveDelay = 2 };
        Prefs.Store = store;
        Log.LineWritten += OnLine;
        try
        {
            Prefs.SetInt("HIGHSCORE", 3);
            host.Run(60); // six seconds
            // the last scheduled write may still be on its worker (a busy machine): its outcome is told when it is waited for
            store.WaitForPendingWrite();
        }
        finally
        {
            // Unsubscribed before Close, so an error logged while closing is not added to the
            // count.
            Log.LineWritten -= OnLine;
            Prefs.Close();
        }

        // Six seconds with a 2 s schedule leave room for three attempts at most, while a retry on
        // each frame could log dozens of errors. One is the minimum because the failure must be
        // reported.
        Assert.InRange(errors, 1, 3);
    }

    [Fact]
    public void A_full_disk_keeps_the_last_saved_file_is_told_once_and_the_next_save_after_it_clears_lands()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("HIGHSCORE", 7);
        store.Save();
        var lines = new List<(LogLevel Level, string Line)>();
        void OnLine(LogLevel level, string line) => lines.Add((level, line));
        // The lambda below captures this variable itself, so setting it to false later changes
        // what the next save opens without replacing the delegate.
        bool full = true;
        // the disk takes a few bytes of the temporary file, then refuses like a full one
        store.OpenTemporary = tmp => full ? new FullDisk(File.Create(tmp), room: 10) : File.Create(tmp);
        Log.LineWritten += OnLine;
        try
        {
            for (int score = 8; score <= 12; score++)
            {
                store.SetInt("HIGHSCORE", score);
                store.Save();
                // A failed Save returns normally and leaves the store dirty, so the new score
                // stays in memory for a later attempt while the file still holds 7.
                Assert.True(store.IsDirty);
                Assert.Equal(7, new PrefsStore(FilePath).GetInt("HIGHSCORE"));
                Assert.False(File.Exists(FilePath + ".tmp")); // the torn temporary file gives its space back
            }

            full = false;
            // No value is set again here: the 12 that lands is the one kept from the last failed
            // save.
            store.Save();
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        Assert.False(store.IsDirty);
        Assert.Equal(12, new PrefsStore(FilePath).GetInt("HIGHSCORE"));
        // Five saves failed, yet only one error line is allowed, and the recovery is announced
        // once.
        var failure = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Contains("No space left on device", failure.Line);
        Assert.Single(lines, l => l.Line.Contains("preferences saved again"));
    }

    [Fact]
    public void Changes_are_saved_on_the_store_schedule_without_being_asked()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        var store = new PrefsStore(FilePath) { AutoSaveDelay = 2 };
        Prefs.Store = store;
        try
        {
            Prefs.SetInt("QOVRA_COINS", 5);
            // Two steps make 1 s, short of the 2 s delay, so no file may exist yet. The four steps
            // after that bring the total to 3 s.
            host.Run(2);
            Assert.False(File.Exists(FilePath));
            host.Run(4);
            Assert.False(store.IsDirty);
            // The write may still be running on its worker, so the file is read only after this
            // wait.
            store.WaitForPendingWrite();
            Assert.Equal(5, new PrefsStore(FilePath).GetInt("QOVRA_COINS"));
        }
        finally
        {
            Prefs.Close();
        }
    }

    [Fact]
    public void A_scheduled_save_is_written_by_a_worker_while_the_frames_go_on_and_a_save_asked_for_lands_after_it()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        var store = new PrefsStore(FilePath) { AutoSaveDelay = 2 };
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int writer = 0;
        int writes = 0;
        // the disk holds the first write until the test lets it go
        store.OpenTemporary = tmp =>
        {
            writer = Environment.CurrentManagedThreadId;
            // Only the first write is held. The timeout on the wait ends the hold after ten
            // seconds, so a failing test cannot block its worker forever.
            if (Interlocked.Increment(ref writes) == 1)
            {
                started.Set();
                release.Wait(TimeSpan.FromSeconds(10));
            }

            return File.Create(tmp);
        };
        Prefs.Store = store;
        try
        {
            Prefs.SetInt("QOVRA_COINS", 5);
            host.Run(6);
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            Assert.NotEqual(Environment.CurrentManagedThreadId, writer);
            // later changes wait for the held write instead of starting a second one beside it
            Prefs.SetInt("QOVRA_COINS", 6);
            // Three more seconds pass, enough for another scheduled save, yet the count must stay
            // at 1 while the first write is held.
            host.Run(6);
            Assert.Equal(1, Volatile.Read(ref writes));
            Assert.False(File.Exists(FilePath));
            // Must come before Save, which waits for the held write and would otherwise sit there
            // until the timeout.
            release.Set();
            store.Save();
            // The first write carried 5 and the second, made by Save on the calling thread,
            // carries 6. In the other order the older value would end up in the file.
            Assert.Equal(2, writes);
            Assert.Equal(Environment.CurrentManagedThreadId, writer);
            Assert.Equal(6, new PrefsStore(FilePath).GetInt("QOVRA_COINS"));
        }
        finally
        {
            // Repeated for the case where an assertion failed earlier: the worker has to be let go
            // before Close and before the events are disposed.
            release.Set();
            Prefs.Close();
        }
    }
}

/// <summary>A file on a disk with <c>room</c> bytes left: writes beyond it fail as ENOSPC does.</summary>
internal sealed class FullDisk(FileStream inner, int room) : Stream
{
    private int left = room;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    /// <summary>
    /// Writes what fits, then throws. With 10 bytes left, a 25-byte buffer puts 10 bytes in the
    /// file and fails, and the next non-empty write fails with nothing written. A buffer that fits
    /// exactly does not throw.
    /// </summary>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int fits = Math.Min(left, buffer.Length);
        inner.Write(buffer[..fits]);
        left -= fits;
        if (fits < buffer.Length)
        {
            throw new IOException("No space left on device", 28);
        }
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The wrapper owns the inner stream, so disposing it closes the real file.
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
