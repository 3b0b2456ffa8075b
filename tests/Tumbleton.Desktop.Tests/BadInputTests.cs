/*
 * Launches the game through GameProcess for each entry of Table and checks its exit code and
 * output. An entry's Prepare step runs first and may write saved data, damage a copy of the
 * content or set environment variables; the test then adds the entry's arguments. Content builds
 * the steps that need changed files, Catalogue narrows it to the catalogue text, and SongBeats
 * supplies one such text edit. Table is shared but holds only functions and constants, so a case's
 * files belong to its own test instance.
 */
using System.Text.Json.Nodes;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>
/// What a new user may throw at the game: each ends in one clear line and a non-zero exit, or a logged line and a
/// game that goes on; never a stack trace on the console, never a hang, never a failure on every later launch.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets a fresh folder, removed again by
    /// Dispose.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-bad-input-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// Only a path: a case that prepares no saved data launches without this folder. StoredSong
    /// creates it, and one case puts a file in its place.
    /// </summary>
    private string DataDir => Path.Combine(work, "data");

    /// <summary>
    /// Hands out the names only, since xUnit can show and serialise a string but not the delegates
    /// in Table; the test looks up the rest by name.
    /// </summary>
    public static TheoryData<string> Cases() => new(Table.Keys);

    // name: (what to prepare, arguments, the exit code, a text the output must hold)
    private static readonly Dictionary<string, (Action<BadInputTests, Dictionary<string, string?>> Prepare, string[] Args, int Code, string Says)> Table = new()
    {
        ["a song outside the catalogue, in the window"] = (NoDisplay, ["--song", "99"], 2, "--song takes 0 to 6, not 99"),
        ["a song outside the catalogue, headless"] = (Nothing, ["--headless", "--song", "99"], 2, "--song takes 0 to 6, not 99"),
        ["a stored song of 99"] = (StoredSong(99), ["--headless", "--frames", "30"], 0, "the stored song 99 is not in the catalogue; playing song 0"),
        ["a stored song of -3"] = (StoredSong(-3), ["--headless", "--frames", "30"], 0, "the stored song -3 is not in the catalogue; playing song 0"),
        ["a data folder that is a file"] = ((t, _) => File.WriteAllText(t.DataDir, "not a folder"), ["--headless"], 2, "is a file, not a folder"),
        ["an empty content folder"] = (Content(_ => { }, keepFiles: false), ["--headless"], 1, "is missing"),
        ["no catalogue"] = (Content(dir => File.Delete(Path.Combine(dir, "catalogue.json"))), ["--headless"], 1, "is missing"),
        ["a truncated catalogue"] = (Catalogue(text => text[..(text.Length / 2)]), ["--headless"], 1, "can't be read"),
        ["an empty catalogue"] = (Catalogue(_ => ""), ["--headless"], 1, "can't be read"),
        ["a catalogue without songs"] = (Catalogue(_ => "{\"songs\":[]}"), ["--headless"], 1, "holds no songs"),
        ["a catalogue whose songs are a word"] = (Catalogue(_ => "{\"songs\":\"none\"}"), ["--headless"], 1, "can't be read"),
        ["a truncated content file for beats from the file"] = (Content(dir => Truncate(dir, "song01.bin")), ["--headless", "--autoplay", "--song", "1"], 1, "can't be played: the content file song01.bin is damaged"),
        ["a garbage content file for beats from the file"] = (Content(dir => File.WriteAllBytes(Path.Combine(dir, "StreamingAssets", "song01.bin"), new byte[4096])), ["--headless", "--autoplay", "--song", "1"], 1, "can't be played: the content file song01.bin is damaged"),
        ["a beat string holding abc"] = (Catalogue(SongBeats(0, "abc")), ["--headless", "--autoplay", "--song", "0"], 1, "can't be played: its beat map is damaged"),
        ["no display"] = (NoDisplay, ["--song", "0", "--frames", "5"], 3, "try --headless"),
        ["a screenshot without frames"] = (Nothing, ["--screenshot", "shot.png"], 2, "--screenshot needs --frames N"),
        ["a screenshot headless"] = (Nothing, ["--headless", "--frames", "3", "--screenshot", "shot.png"], 2, "cannot be used with --headless"),
        ["a screenshot into a missing folder"] = (Nothing, ["--frames", "3", "--screenshot", "/no/such/folder/shot.png"], 2, "does not exist"),
        ["a negative frame-rate cap"] = (Nothing, ["--max-fps", "-1"], 2, "--max-fps takes 0 or more, not -1"),
        ["a frame count that is not a number"] = (Nothing, ["--frames", "lots"], 2, "--frames takes a whole number, not 'lots'"),
        ["a bot that is not one of the three"] = (Nothing, ["--headless", "--bot", "lucky"], 2, "lucky"),
        ["a jitter without the beat bot"] = (Nothing, ["--headless", "--bot", "random", "--bot-jitter", "60"], 2, "--bot-jitter shapes the beat bot's taps: it needs --bot beat"),
        ["a negative jitter"] = (Nothing, ["--headless", "--bot", "beat", "--bot-jitter", "-5"], 2, "--bot-jitter takes 0 or more, not -5"),
        ["an offset that is not a number"] = (Nothing, ["--headless", "--bot", "beat", "--bot-offset", "soon"], 2, "--bot-offset takes a number, not 'soon'"),
        ["runs without a bot"] = (Nothing, ["--headless", "--runs", "3"], 2, "--runs is for the bot: it needs --autoplay or --bot"),
        ["no runs"] = (Nothing, ["--headless", "--autoplay", "--runs", "0"], 2, "--runs takes 1 or more, not 0"),
        ["the continue video without a bot"] = (Nothing, ["--headless", "--bot-continue"], 2, "--bot-continue is for the bot: it needs --autoplay or --bot"),
        ["autoplay with another bot"] = (Nothing, ["--headless", "--autoplay", "--bot", "beat"], 2, "--autoplay is --bot perfect"),
        ["an unknown option"] = (Nothing, ["--fly"], 2, "--fly"),
        ["an unknown ad-network mode"] = (Nothing, ["--headless", "--ads", "sometimes"], 2, "Argument 'sometimes' not recognized. Must be one of:"),
        ["an unknown remote-configuration mode"] = (Nothing, ["--headless", "--remote-config", "never"], 2, "Argument 'never' not recognized. Must be one of:"),
        ["an import of a missing file"] = (Nothing, ["--headless", "--import", "/no/such/song.mid"], 1, "can't be imported: there is no such file"),
        ["an import of a file that is not MIDI"] = (Nothing, ["--headless", "--import", Path.Combine(GameProcess.Content, "catalogue.json")], 1, "can't be imported: it is not a MIDI file our reader can read"),
        ["a replay that is missing"] = (Nothing, ["--headless", "--replay", "/no/such/replay.json"], 1, "the replay /no/such/replay.json can't be read"),
        ["a replay that is not one"] = (Nothing, ["--headless", "--replay", Path.Combine(GameProcess.Content, "catalogue.json")], 1, "is not a replay this game can play"),
        ["a replay with a song"] = (Nothing, ["--headless", "--replay", "x.json", "--song", "2"], 2, "--replay plays what it recorded: it cannot be used with --song"),
        ["a name without an import"] = (Nothing, ["--headless", "--name", "Mine"], 2, "--name names the song --import makes: it needs --import"),
        ["a console line without its frame"] = (Nothing, ["--headless", "--console-at", "reward 50"], 2, "--console-at takes FRAME:COMMAND"),
        ["a console line at a negative frame"] = (Nothing, ["--headless", "--console-at", "-5:help"], 2, "not '-5:help'"),
        ["a console frame without a line"] = (Nothing, ["--headless", "--console-at", "30: "], 2, "--console-at takes FRAME:COMMAND"),
        ["a banner at the side"] = (Nothing, ["--headless", "--banner", "left"], 2, "Argument 'left' not recognized. Must be one of:"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_ends_in_one_clear_line(string name)
    {
        var (prepare, args, code, says) = Table[name];
        var environment = new Dictionary<string, string?>();
        // Must come before the launch: the step changes files under work and fills environment,
        // which stays empty for a case that needs no variables.
        prepare(this, environment);
        // The data folder goes on every command line, so the saved data a case meets is what it
        // prepared itself.
        string[] all = [.. args, "--data-dir", DataDir];

        var game = new GameProcess();
        foreach (var (variable, value) in environment)
        {
            game.Environment[variable] = value;
        }

        var (exit, output) = game.Run(all);

        Assert.True(exit == code, "exit " + exit + " instead of " + code + ":\n" + output);
        Assert.Contains(says, output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        // (?m) lets ^ match at each line start, so an indented line such as "   at Game.Run("
        // fails while a sentence that merely contains "at" passes.
        Assert.DoesNotMatch(@"(?m)^\s+at \S+\(", output); // no stack frames

        // nothing is left broken for the next launch: it fails (or goes on) the same way
        if (code == 0)
        {
            // Uses the same arguments and folders, so this launch starts from whatever the first
            // one saved. Cases that expect a failure code run once.
            var (again, _) = game.Run(all);
            Assert.Equal(0, again);
        }
    }

    /// <summary>
    /// Fills the Prepare slot for cases whose arguments alone are the bad input, so the test can
    /// call it without a null check.
    /// </summary>
    private static void Nothing(BadInputTests t, Dictionary<string, string?> environment)
    {
    }

    /// <summary>
    /// Both variables are entered with null, because a Linux desktop may be reached through X11 or
    /// Wayland and either could be enough to open a window.
    /// </summary>
    private static void NoDisplay(BadInputTests t, Dictionary<string, string?> environment)
    {
        environment["DISPLAY"] = null;
        environment["WAYLAND_DISPLAY"] = null;
    }

    /// <summary>
    /// Returns the step instead of running it: the song number is fixed when Table is built, but
    /// the folder is known only once a test instance exists. For 99 the file holds { "musicplay": {
    /// "i": 99 } }.
    /// </summary>
    private static Action<BadInputTests, Dictionary<string, string?>> StoredSong(int song) => (t, _) =>
    {
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllText(Path.Combine(t.DataDir, "prefs.json"), "{ \"musicplay\": { \"i\": " + song + " } }");
    };

    // a copy of the shipped content, changed by the case, that TUMBLETON_CONTENT_DIR points at
    private static Action<BadInputTests, Dictionary<string, string?>> Content(Action<string> change, bool keepFiles = true) => (t, environment) =>
    {
        var dir = Path.Combine(t.work, "content");
        Directory.CreateDirectory(dir);
        // With keepFiles false the folder exists but stays empty, so the case is about missing
        // files, not a missing folder.
        if (keepFiles)
        {
            GameProcess.CopyContent(dir);
        }

        // Runs after the copy, since it edits or deletes files that the copy put there.
        change(dir);
        environment["TUMBLETON_CONTENT_DIR"] = dir;
    };

    /// <summary>
    /// Maps the whole catalogue text to a new one: a function may cut the text in half, or ignore
    /// it and replace the file. keepFiles keeps its default, since the file must exist to be read.
    /// </summary>
    private static Action<BadInputTests, Dictionary<string, string?>> Catalogue(Func<string, string> change) =>
        Content(dir =>
        {
            var file = Path.Combine(dir, "catalogue.json");
            File.WriteAllText(file, change(File.ReadAllText(file)));
        });

    private static Func<string, string> SongBeats(int song, string beats) => text =>
    {
        // The song is found by its position in the array, not by its id. A missing array or
        // position throws here, so the game isn't launched on an unedited catalogue.
        var json = JsonNode.Parse(text)!;
        json["songs"]![song]!["s_TimeBeat"] = beats;
        return json.ToJsonString();
    };

    /// <summary>
    /// Keeps the first half, rounded down: 5001 bytes leave 2500. Song files lie in
    /// StreamingAssets, whereas the catalogue lies at the top of the content folder.
    /// </summary>
    private static void Truncate(string dir, string file)
    {
        var path = Path.Combine(dir, "StreamingAssets", file);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }
}
