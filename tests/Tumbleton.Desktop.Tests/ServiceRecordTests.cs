/*
 * Plays one seeded autoplay run to a victory, with two made-up service keys in a copy of the
 * settings, and then reads the JSON-lines records the run left. It checks the order and shape of
 * the events first, then searches the data folder and the printed output for the keys. The keys
 * have to be in place before the launch, and the data folder stays outside the content copy, which
 * holds them by design.
 */
using System.Text.Json;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>What a headless run leaves in the stand-in SDKs' records: the run's events in order, and no secret.</summary>
[Trait("Speed", "Slow")]
public sealed class ServiceRecordTests : IDisposable
{
    private const string AdKey = "ad-key-7c1e-never-written";
    private const string AttributionKey = "attribution-key-93b2-never-written";

    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-records-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    private string DataDir => Path.Combine(work, "data");

    /// <summary>
    /// Each line must be a whole JSON document: a blank or half-written line makes Parse throw and
    /// fails the test. Clone gives an element that does not depend on its document's lifetime.
    /// </summary>
    private static List<JsonElement> Lines(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void A_won_run_records_its_events_in_order_and_no_key_reaches_any_record_or_log()
    {
        // the shipped settings with both keys filled in, so a leak would show
        string content = GameProcess.CopyContent(Path.Combine(work, "content"));
        string settings = Path.Combine(content, "BuildGame", "BuildSetting.json");
        // Replace leaves the text as it is when the exact empty field is not found, hence the
        // check that the ad key arrived.
        File.WriteAllText(settings, File.ReadAllText(settings)
            .Replace("\"ironsrc_android_key\": \"\"", "\"ironsrc_android_key\": \"" + AdKey + "\"", StringComparison.Ordinal)
            .Replace("\"appsflyer_dev_key\": \"\"", "\"appsflyer_dev_key\": \"" + AttributionKey + "\"", StringComparison.Ordinal));
        Assert.Contains(AdKey, File.ReadAllText(settings), StringComparison.Ordinal);

        var game = new GameProcess();
        game.Environment["TUMBLETON_CONTENT_DIR"] = content;
        var (code, output) = game.Run(
            "--headless", "--autoplay", "--song", "0", "--seed", "7", "--data-dir", DataDir);

        Assert.True(code == 0, output);
        // The event counts below hold for a won run only, so the victory is settled first.
        Assert.Contains("\"result\":\"victory\"", output, StringComparison.Ordinal);
        var app = Lines(Path.Combine(DataDir, "analytics", "app.jsonl"));
        var events = app.Where(l => l.GetProperty("kind").GetString() == "event").ToList();
        var names = events.Select(e => e.GetProperty("name").GetString()).ToList();
        int start = names.IndexOf("song_start");
        int end = names.IndexOf("song_end");
        // IndexOf gives the first match or -1. A missing song_end fails here as well, since -1 is
        // never above a valid start.
        Assert.True(start >= 0 && start < end, string.Join(",", names));
        var ends = events.Where(e => e.GetProperty("name").GetString() == "song_end").Select(e => e.GetProperty("params").EnumerateObject().Count()).ToList();
        // Exactly two song_end events, in this order: the first with 3 parameters, the second with
        // 8.
        Assert.Equal([3, 8], ends);
        Assert.Contains(app, l => l.GetProperty("kind").GetString() == "user_property" && l.GetProperty("name").GetString() == "uid");
        Assert.All(app.Concat(Lines(Path.Combine(DataDir, "analytics", "engine.jsonl"))), l =>
        {
            Assert.Equal(JsonValueKind.Number, l.GetProperty("time").ValueKind);
            Assert.Equal(JsonValueKind.Object, l.GetProperty("params").ValueKind);
        });

        var attribution = Lines(Path.Combine(DataDir, "analytics", "attribution.jsonl"));
        // Single fails on none and on more than one: a launch opens one session.
        Assert.Single(attribution, l => l.GetProperty("name").GetString() == "af_open_session");

        foreach (string file in Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            Assert.DoesNotContain(AdKey, text, StringComparison.Ordinal);
            Assert.DoesNotContain(AttributionKey, text, StringComparison.Ordinal);
        }

        Assert.DoesNotContain(AdKey, output, StringComparison.Ordinal);
        Assert.DoesNotContain(AttributionKey, output, StringComparison.Ordinal);
    }
}
