/*
 * Tests the loader that turns an encrypted MIDI file into a string of beat times. Ship builds and
 * encrypts such a file in a temporary asset folder, Loader adds the component to a headless host,
 * and WaitFor steps that host until the load has ended in beats or a failure. The asset folder and
 * the log event are static, so the constructor sets them up before a loader exists, and Dispose
 * unsubscribes and deletes the folder.
 */
using Corvane.Content;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.content;

public sealed class SampleReadContentsTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("tumbleton-assets-").FullName;
    private readonly List<(LogLevel Level, string Line)> log = new();

    public SampleReadContentsTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
        Folders.Assets = assets;
        ContentLog.Install();
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Directory.Delete(assets, recursive: true);
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (log)
        {
            log.Add((level, line));
        }
    }

    /// <summary>An encrypted one-track file at 120 BPM and 480 ticks per quarter: 960 ticks a second.</summary>
    private void Ship(string name, params (int Key, int OnTick)[] notes)
    {
        var events = new List<byte>();
        var timeline = new List<(int Tick, byte[] Data)> { (0, [0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20]) };
        foreach (var (key, on) in notes)
        {
            timeline.Add((on, [0x90, (byte)key, 100]));
            // Each note is released 60 ticks after its start, which is 0.0625 s. The expected
            // beats come from the starts alone.
            timeline.Add((on + 60, [0x80, (byte)key, 0]));
        }

        int last = 0;
        // The track stores gaps between events, so they must be in time order, or a gap would be
        // negative. OrderBy is stable, which keeps the tempo, added first, ahead of a note at tick
        // 0.
        foreach (var (tick, data) in timeline.OrderBy(e => e.Tick))
        {
            events.AddRange(VarInt(tick - last));
            events.AddRange(data);
            last = tick;
        }

        events.AddRange(new byte[] { 0x00, 0xFF, 0x2F, 0x00 });
        var midi = new List<byte>();
        midi.AddRange("MThd"u8.ToArray());
        midi.AddRange(new byte[] { 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0 });
        midi.AddRange("MTrk"u8.ToArray());
        int len = events.Count;
        // The track's length stands before its data, highest byte first, so the events have to be
        // complete before it can be written.
        midi.AddRange(new[] { (byte)(len >> 24), (byte)(len >> 16), (byte)(len >> 8), (byte)len });
        midi.AddRange(events);
        File.WriteAllBytes(Path.Combine(assets, "StreamingAssets", name + ".bin"), CryptoHelper.EnCryptContentFile(midi.ToArray()));
    }

    /// <summary>
    /// Writes a number in groups of seven bits, with the top bit set on each byte but the last. A
    /// stack hands back the last group pushed first, which puts the highest group in front: 480 is
    /// 3 * 128 + 96 and gives 0x83 0x60. Zero still gives one byte, because the first push is
    /// outside the loop. The value must not be negative, since the signed shift would stop at -1
    /// and the loop would not end.
    /// </summary>
    private static IEnumerable<byte> VarInt(int value)
    {
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) != 0)
        {
            groups.Push((byte)(0x80 | (value & 0x7F)));
        }

        return groups;
    }

    private static SampleReadContents Loader(HeadlessHost host)
    {
        var loader = new SceneObject("loader").AddComponent<SampleReadContents>();
        // One step lets the new component start before a test calls Load on it.
        host.Step();
        return loader;
    }

    /// <summary>
    /// Loading takes several steps and real time, hence the short sleep between them. After ten
    /// seconds it returns without failing, and the asserts that follow show whether the load ended.
    /// </summary>
    private static void WaitFor(HeadlessHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Easy_notes_become_the_beat_string_in_one_step_with_seven_digit_times()
    {
        var host = new HeadlessHost();
        Ship("song07", (72, 0), (73, 480), (76, 1440));
        var loader = Loader(host);
        loader.Load("song07");
        Assert.Contains(log, l => l.Line == "Load Content In:" + Folders.StreamingAssetsUrl + "/song07.bin");
        WaitFor(host, () => loader.stBeat != "");
        // At 960 ticks a second, the starts 0, 480 and 1440 become 0, 0.5 and 1.5.
        Assert.Equal("0#0.5#1.5", loader.stBeat);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Line.StartsWith("ID\tIndex\t TimeAppear:"));
    }

    [Fact]
    public void A_single_note_has_no_separator_and_a_second_load_appends()
    {
        var host = new HeadlessHost();
        Ship("one", (74, 2160));
        var loader = Loader(host);
        loader.Load("one");
        WaitFor(host, () => loader.stBeat != "");
        Assert.Equal("2.25", loader.stBeat);
        loader.Load("one");
        // The first result, 2.25 (2160 / 960), is four characters long, so a longer string means
        // the second load has added its own. No separator goes between the two loads.
        WaitFor(host, () => loader.stBeat.Length > 4);
        Assert.Equal("2.252.25", loader.stBeat);
    }

    /// <summary>
    /// The last value is the text to look for in an error line. With null the test checks the
    /// loop's error count instead.
    /// </summary>
    [Theory]
    [InlineData("normal-only", "has no beats", "no notes in the Easy band")]
    [InlineData("missing", "is missing", null)]
    [InlineData("garbage", "is damaged", null)]
    public void Without_easy_notes_or_a_readable_file_the_beat_string_stays_empty_and_the_loader_says_why(string name, string failure, string? logged)
    {
        var host = new HeadlessHost();
        if (name == "normal-only")
        {
            // This file is readable, but keys 84 and 88 lie outside the Easy band, so it fails for
            // want of beats and not as damaged.
            Ship(name, (84, 0), (88, 960));
        }
        else if (name == "garbage")
        {
            File.WriteAllBytes(Path.Combine(assets, "StreamingAssets", name + ".bin"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        }

        var loader = Loader(host);
        loader.Load(name);
        WaitFor(host, () => loader.failure is not null);
        // The extra frames would show beats that arrive after the failure was set.
        host.Run(30);
        Assert.Equal("", loader.stBeat);
        Assert.Equal("the content file " + name + ".bin " + failure, loader.failure);
        if (logged is not null)
        {
            Assert.Single(log, l => l.Level == LogLevel.Error && l.Line.Contains(logged, StringComparison.Ordinal));
        }
        else
        {
            // a file that cannot be decrypted leaves the routine with its error, which reaches the engine log
            Assert.True(host.Loop.ErrorCount > 0);
        }

        loader.Load(name); // a new load starts without the old reason
        Assert.Null(loader.failure);
    }

    [Fact]
    public void A_second_loader_removes_itself_and_the_first_survives_scene_loads()
    {
        var host = new HeadlessHost();
        // The scene's builder makes a rival loader, so loading the scene tests both that the first
        // lives on and that the second gives way.
        host.Loop.Scenes.Register(0, "a", _ => new SceneObject("second").AddComponent<SampleReadContents>());
        var first = Loader(host);
        host.Loop.Scenes.LoadScene(0);
        host.Run(2);
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, SampleReadContents.instance);
        Assert.Null(SceneObject.Find("second"));
    }
}
