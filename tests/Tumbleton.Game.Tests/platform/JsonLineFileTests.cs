/*
 * Checks how records are formatted, appended, rotated and sent on, by reading the files back from
 * disk and parsing them as JSON. Every test points the shared PlatformFiles.Root at its own
 * temporary folder, and file paths are resolved under that root. Some tests drive a JsonLineFile
 * directly, while others go through EngineAnalytics or AttributionSdk and then open the file those
 * write to. Since the root and the LineWritten event are shared by the whole process, each test
 * must put back what it changes.
 */
using System.Text.Json;
using Tumbleton.Engine;
using Tumbleton.Platform;
using Tumbleton.State;

namespace Tumbleton.Game.Tests.platform;

/// <summary>The stand-ins' records: one JSON object a line, values of their own kind, rotation at 5 MB.</summary>
public sealed class JsonLineFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-lines-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test, and field initialisers run before the
    /// constructor, so the folder already exists when it becomes the root.
    /// </summary>
    public JsonLineFileTests() => PlatformFiles.Root = folder;

    public void Dispose()
    {
        ProcessState.Renew();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_line_holds_time_to_the_millisecond_kind_name_and_params_of_their_own_json_kinds()
    {
        // The values are picked for their edges: 12.34567 rounds up to 12.346, 1L << 40 does not
        // fit an int, and 1.5f is exact in binary, so it compares equal as a double.
        string line = JsonLineFile.Format(12.34567, "event", "song_end", [new("name", "Song"), new("level", 3), new("big", 1L << 40), new("f", 1.5f), new("ok", true), new("none", null)]);

        // The line break is part of the formatted text, which lets lines be appended one after
        // another.
        Assert.EndsWith("\n", line, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(12.346, root.GetProperty("time").GetDouble());
        Assert.Equal("event", root.GetProperty("kind").GetString());
        Assert.Equal("song_end", root.GetProperty("name").GetString());
        var p = root.GetProperty("params");
        Assert.Equal(JsonValueKind.String, p.GetProperty("name").ValueKind);
        Assert.Equal(3, p.GetProperty("level").GetInt32());
        Assert.Equal(1L << 40, p.GetProperty("big").GetInt64());
        Assert.Equal(1.5, p.GetProperty("f").GetDouble());
        Assert.True(p.GetProperty("ok").GetBoolean());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
    }

    [Fact]
    public void Lines_are_appended_in_order_and_each_is_on_disk_once_written()
    {
        var file = new JsonLineFile(Path.Combine("analytics", "test.jsonl"));

        file.Write("event", "first");
        // Read between the two writes: a line still held in a buffer would be missing here.
        Assert.Single(File.ReadAllLines(file.FullPath));
        file.Write("event", "second");

        Assert.Equal(["first", "second"], File.ReadAllLines(file.FullPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_record_removed_while_the_game_runs_is_begun_again_and_a_new_root_gets_its_own_file()
    {
        var file = new JsonLineFile(Path.Combine("analytics", "kept.jsonl"));
        file.Write("event", "first", [new("n", 1)]);
        // The same JsonLineFile stays in use after its file is gone, so the next write has to
        // create the file again.
        File.Delete(file.FullPath);

        file.Write("event", "second", [new("n", 2), new("s", "x")]);
        string[] lines = File.ReadAllLines(file.FullPath);
        Assert.Single(lines);
        var written = JsonDocument.Parse(lines[0]).RootElement;
        // The time differs on every run, so it is read back and formatted again; the rest must
        // then match character for character. ReadAllLines strips the line break, hence the one
        // added.
        Assert.Equal(JsonLineFile.Format(written.GetProperty("time").GetDouble(), "event", "second", [new("n", 2), new("s", "x")]), lines[0] + "\n");

        string other = Directory.CreateTempSubdirectory("tumbleton-lines-").FullName;
        try
        {
            // FullPath follows the root, so the same object now writes to the other folder while
            // the first file keeps its single line.
            PlatformFiles.Root = other;
            file.Write("event", "third");
            Assert.Equal(["third"], File.ReadAllLines(file.FullPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            Assert.Single(File.ReadAllLines(Path.Combine(folder, "analytics", "kept.jsonl")));
        }
        finally
        {
            // The root is moved back first, so it never points at a deleted folder.
            PlatformFiles.Root = folder;
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void An_event_sent_while_another_is_being_written_keeps_its_own_parameters_and_both_are_recorded()
    {
        var kept = new List<IReadOnlyList<KeyValuePair<string, object?>>>();
        // Runs for each line written and sends one more event from inside the first. The name
        // check ends the nesting: the call for the inner event only keeps its parameters.
        void Nested(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            kept.Add(parameters);
            if (name == "outer")
            {
                EngineAnalytics.CustomEvent("inner", new Dictionary<string, object> { ["b"] = 2 });
            }
        }

        JsonLineFile.LineWritten += Nested;
        try
        {
            EngineAnalytics.CustomEvent("outer", new Dictionary<string, object> { ["a"] = 1 });
            EngineAnalytics.CustomEvent("after", new Dictionary<string, object> { ["c"] = "x" });
        }
        finally
        {
            // The event is static, so a handler left behind would also run for other tests'
            // writes.
            JsonLineFile.LineWritten -= Nested;
        }

        var lines = File.ReadAllLines(PlatformFiles.Engine.FullPath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["outer", "inner", "after"], lines.Select(l => l.GetProperty("name").GetString()));
        // The raw text shows that no parameter leaked from one event into another, as
        // {"a":1,"b":2} would.
        Assert.Equal(["{\"a\":1}", "{\"b\":2}", "{\"c\":\"x\"}"], lines.Select(l => l.GetProperty("params").GetRawText()));

        // a watcher may keep what it was given after the senders reuse their lists
        Assert.Equal(["a", "b", "c"], kept.Select(p => Assert.Single(p).Key));
    }

    [Fact]
    public void A_file_reaching_5_MB_is_moved_aside_and_a_new_one_begun()
    {
        var file = new JsonLineFile(Path.Combine("analytics", "big.jsonl"));
        string padding = new('x', 1000);
        long written = 0;
        // Writes about 10,000 bytes past the limit, enough to force a rotation and leave some
        // lines in the new file. The 1060 is an estimate of one line: 1000 characters of padding
        // plus the JSON around it.
        while (written < JsonLineFile.RotateBytes + 10_000)
        {
            file.Write("event", "bulk", [new("pad", padding)]);
            written += 1060;
        }

        var rotated = new FileInfo(file.FullPath + ".1");
        Assert.True(rotated.Exists);
        // The file is moved before a line would take it to the limit, so both parts stay below it.
        Assert.True(rotated.Length < JsonLineFile.RotateBytes, "rotated at " + rotated.Length);
        Assert.True(new FileInfo(file.FullPath).Length < JsonLineFile.RotateBytes);
        // Parsing each line of both files shows that rotation never cuts a record in two.
        Assert.All(File.ReadLines(rotated.FullName).Concat(File.ReadLines(file.FullPath)), l => JsonDocument.Parse(l));
    }

    [Fact]
    public void The_attribution_sdk_records_that_a_key_was_given_never_the_key()
    {
        AttributionSdk.SetDevKey("dev-key-secret-42");
        // The key is handed over twice, in both calls, and neither may write it.
        AttributionSdk.StartSdk("dev-key-secret-42");
        AttributionSdk.TrackRichEvent("af_open_session", new Dictionary<string, string> { ["af_count"] = "1" });

        string text = File.ReadAllText(PlatformFiles.Attribution.FullPath);
        Assert.DoesNotContain("dev-key-secret-42", text, StringComparison.Ordinal);
        // Only the fact that a key was given is recorded, under an empty name.
        Assert.Contains("\"kind\":\"setDevKey\",\"name\":\"\",\"params\":{\"given\":true}", text, StringComparison.Ordinal);
        // The count was passed as a string, so it stays quoted in the JSON.
        Assert.Contains("\"name\":\"af_open_session\",\"params\":{\"af_count\":\"1\"}", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rich_event_before_the_attribution_sdk_starts_fails()
    {
        Assert.Throws<InvalidOperationException>(() => AttributionSdk.TrackRichEvent("early", new Dictionary<string, string>()));
        // The refusal comes before anything is written, so not even an empty file appears.
        Assert.False(File.Exists(PlatformFiles.Attribution.FullPath));
        Assert.Equal(Path.Combine(folder, "analytics", "attribution.jsonl"), PlatformFiles.Attribution.FullPath);
        Assert.NotEqual(Folders.Writable, PlatformFiles.Root);
    }
}
