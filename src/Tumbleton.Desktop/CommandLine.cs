/*
 * Declares the options, checks them while parsing and turns the result into the settings the
 * program runs on. The constructor puts the host's options and those of GameCommandLine on one
 * root command and adds validators, which report bad values as errors in the parse result. Parse
 * comes first; Host and Game then read their values from the result it returns. That result must
 * be free of errors, because Host relies on the checks made here.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tumbleton.Boot;

namespace Tumbleton.Desktop;

/// <summary>The executable's command line: the host's options and the game's, with help and clear errors.</summary>
internal sealed class CommandLine
{
    private readonly RootCommand root = new("Tumbleton: a jelly climbs a column of levels to the beat of the song.");
    private readonly GameCommandLine game = new();

    private readonly Option<bool> windowed = new("--windowed") { Description = "play in a window (default)" };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "play full screen (F11 toggles while playing)" };
    private readonly Option<string?> size = new("--size") { Description = "window size in pixels (default 1280x720)", HelpName = "WxH" };
    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "writable folder for saves, logs and caches (default: $XDG_DATA_HOME/tumbleton or ~/.local/share/tumbleton; also TUMBLETON_DATA_DIR)",
        HelpName = "DIR",
    };

    private readonly Option<int?> seed = new("--seed")
    {
        Description = "seed the game's random numbers (reproducible runs)",
        HelpName = "N",
        CustomParser = static result => CommandLineValues.WholeNumber(result),
    };

    private readonly Option<bool> mute = new("--mute") { Description = "no music or sound effects" };
    private readonly Option<bool> headless = new("--headless") { Description = "no window and no audio device; fixed frame time" };
    private readonly Option<int?> frames = new("--frames")
    {
        Description = "stop after N frames",
        HelpName = "N",
        CustomParser = static result => CommandLineValues.WholeNumber(result, 0),
    };

    /// <summary>
    /// Nullable so that Host can tell an absent option from a given one: absent gives 1/60 and no
    /// fixed step, while an explicit 0.02 sets both the frame time and FixedStep.
    /// </summary>
    private readonly Option<float?> frameTime = new("--frame-time")
    {
        Description = "frame time of headless runs in seconds (default 1/60); in the window, a fixed step on a simulated clock (reproducible screenshots)",
        HelpName = "S",
        CustomParser = static result => Seconds(result),
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "save the frame after the last one (--frames N) as PNG and exit (needs the window)",
        HelpName = "FILE",
    };

    private readonly Option<int?> maxFps = new("--max-fps")
    {
        Description = "cap the window's frame rate at N over the game's own target; 0 is uncapped (for measuring)",
        HelpName = "N",
        CustomParser = static result => CommandLineValues.WholeNumber(result, 0),
    };

    private readonly Option<bool> demo = new("--demo") { Description = "run the engine's demo scene instead of the game" };

    /// <summary>
    /// An option has to be added to the root to be recognised, so a new field needs its line here
    /// as well as its place in Host.
    /// </summary>
    public CommandLine()
    {
        root.Options.Add(windowed);
        root.Options.Add(fullscreen);
        root.Options.Add(size);
        root.Options.Add(dataDir);
        root.Options.Add(seed);
        root.Options.Add(mute);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(frameTime);
        root.Options.Add(screenshot);
        root.Options.Add(maxFps);
        root.Options.Add(demo);
        game.AddTo(root);

        // Rejecting a bad size at this point is what lets Host unwrap ParseSize without a check.
        // An absent option gives null and passes.
        size.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && ParseSize(text) is null)
            {
                result.AddError("--size takes WIDTHxHEIGHT of at least 64x64, for example 1280x720");
            }
        });
        // Only an existing file is refused. A folder that doesn't exist yet passes, since Launcher
        // creates it before opening the log.
        dataDir.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } dir && File.Exists(dir))
            {
                result.AddError("--data-dir " + dir + " is a file, not a folder");
            }
        });
        // These rules span several options, so they sit on the root instead of on one option. The
        // chain stops at the first problem, so a run reports at most one screenshot error.
        root.Validators.Add(result =>
        {
            if (result.GetValue(screenshot) is not { } file)
            {
                return;
            }

            if (result.GetValue(headless))
            {
                result.AddError("--screenshot needs the window; it cannot be used with --headless");
            }
            else if (result.GetValue(frames) is null)
            {
                // DesktopHost takes the picture once its frame counter reaches N; without N that
                // moment would never come.
                result.AddError("--screenshot needs --frames N: the frame to save");
            }
            else if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder && !Directory.Exists(folder))
            {
                // The path is made absolute first, so a bare "shot.png" is checked against the
                // current folder. A path with no parent, such as the root, skips this test.
                result.AddError("--screenshot " + file + ": the folder " + folder + " does not exist");
            }
        });
    }

    /// <summary>Parses the arguments; the result holds either errors or values.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) => root.Parse(args);

    /// <summary>The root command (its action runs the program).</summary>
    public RootCommand Root => root;

    /// <summary>
    /// Expects a result without errors: the size is unwrapped on the strength of its validator.
    /// --windowed wins when given together with --fullscreen. WindowChosen looks at whether an
    /// option was typed, not at its value, so --size 1280x720 counts as a choice although it equals
    /// the default.
    /// </summary>
    public HostOptions Host(ParseResult result)
    {
        var (width, height) = result.GetValue(size) is { } text ? ParseSize(text)!.Value : (1280, 720);
        return new HostOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Screenshot = result.GetValue(screenshot),
            Fullscreen = result.GetValue(fullscreen) && !result.GetValue(windowed),
            Mute = result.GetValue(mute),
            Demo = result.GetValue(demo),
            Width = width,
            Height = height,
            MaxFps = result.GetValue(maxFps),
            FrameTime = result.GetValue(frameTime) ?? 1f / 60f,
            WindowChosen = new Option[] { size, fullscreen, windowed, screenshot }.Any(o => result.GetResult(o) is { Implicit: false }),
            FixedStep = result.GetValue(frameTime) is not null,
        };
    }

    /// <summary>
    /// The headless flag belongs to the host's options, so it is read here and handed to the game's
    /// reader, which gets the same parse result.
    /// </summary>
    public GameOptions Game(ParseResult result) => game.Read(result, result.GetValue(headless));

    /// <summary>
    /// Custom parser for --frame-time: takes the last token, with a point as the decimal sign
    /// whatever the system's language. "0.02" gives 0.02; "0", "1.5" and "NaN" fail the range test,
    /// and a missing token becomes empty text, which doesn't parse.
    /// </summary>
    private static float? Seconds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= 1f)
        {
            return s;
        }

        // The error must go with the null, since null alone reads as "option not given" in Host.
        result.AddError("--frame-time takes seconds above 0, at most 1, not '" + text + "'");
        return null;
    }

    /// <summary>
    /// Gives null for anything but two plain numbers of at least 64 around one lowercase x.
    /// "1280x720" gives (1280, 720); "1280X720" has no separator, "1280x720x2" has three parts, and
    /// signs, spaces or numbers too large for an int fail to parse.
    /// </summary>
    private static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64
            ? (w, h)
            : null;
    }
}
