/*
 * Defines the game's command-line options and turns a finished parse into one GameOptions. The
 * option objects are both the definitions and the keys for reading values, so a single instance
 * must first pass AddTo on the host's command and then Read on a parse of that same command.
 * Single values are checked by the CommandLineValues parsers and the accepted-word lists, while
 * combinations are checked by CheckBot and CheckImport, which AddTo registers as validators. Read
 * repeats none of those checks; it only fills in defaults.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>The game's options on the executable's command line: defined here, added to the host's command, read back.</summary>
public sealed class GameCommandLine
{
    /// <summary>
    /// A minimum of 0 makes -1 a parse error that names the option. Left out, the value stays null
    /// in GameOptions, which keeps "no song asked for" distinct from song 0.
    /// </summary>
    private readonly Option<int?> song = new("--song")
    {
        Description = "open the map with song N selected (0 is the first song)",
        HelpName = "N",
        CustomParser = static result => CommandLineValues.WholeNumber(result, 0),
    };

    private readonly Option<string?> map = new("--map")
    {
        Description = "the map for --song (default: the stored one, else city)",
    };

    private readonly Option<string?> replay = new("--replay")
    {
        Description = "play back a replay from the replays folder: its song, map, character and taps (headless: the same result line)",
        HelpName = "FILE",
    };

    private readonly Option<string?> import = new("--import")
    {
        Description = "import a MIDI file as a song of your own before the launch; prints {\"imported\":NAME,\"song\":N}",
        HelpName = "FILE",
    };

    private readonly Option<string?> importName = new("--name")
    {
        Description = "the name of the song --import makes (default: the file's name)",
        HelpName = "NAME",
    };

    private readonly Option<bool> autoplay = new("--autoplay")
    {
        Description = "a bot plays (--bot perfect); with --headless it prints the run's result as one JSON line",
    };

    private readonly Option<string?> bot = new("--bot")
    {
        Description = "a bot plays: perfect sees the levels, beat taps on the beat, random taps at random times",
    };

    /// <summary>
    /// The minimum of 1 refuses 0, a count that RunRecorder reads as never quitting. An endless
    /// series is asked for by leaving the option out, which passes null on.
    /// </summary>
    private readonly Option<int?> runs = new("--runs")
    {
        Description = "the bot plays N runs, then the game ends (default: one with --headless, else no end)",
        HelpName = "N",
        CustomParser = static result => CommandLineValues.WholeNumber(result, 1),
    };

    private readonly Option<bool> botContinue = new("--bot-continue")
    {
        Description = "the bot takes the continue offer: it watches the video and resumes the run",
    };

    private readonly Option<double?> botJitter = new("--bot-jitter")
    {
        Description = "the beat bot's normal tap jitter: its standard deviation in milliseconds (default 0)",
        HelpName = "MS",
        CustomParser = static result => CommandLineValues.Number(result, 0),
    };

    /// <summary>
    /// No minimum is passed, unlike for the jitter, so -20 is accepted and means 20 ms before the
    /// beat.
    /// </summary>
    private readonly Option<double?> botOffset = new("--bot-offset")
    {
        Description = "the beat bot's tap offset from the beat in milliseconds, negative is early (default 0)",
        HelpName = "MS",
        CustomParser = static result => CommandLineValues.Number(result),
    };

    private readonly Option<string?> ads = new("--ads")
    {
        Description = "the stand-in ad network: fill, nofill, slow (opens after 3 s), fail-show, close-early (default: content/BuildGame/AdNetwork.json)",
        HelpName = "MODE",
    };

    private readonly Option<string?> remoteConfig = new("--remote-config")
    {
        Description = "the stand-in remote configuration: ok, fail (every fetch fails) or throttled",
        HelpName = "MODE",
    };

    private readonly Option<string?> banner = new("--banner")
    {
        Description = "show a banner ad from start-up, at the top or bottom",
        HelpName = "top|bottom",
    };

    /// <summary>
    /// Each command needs its own --console-at, but the parser receives the tokens of all of them
    /// together and returns one list in the order given. It splits at the first colon only, so
    /// '240:reward 50' becomes frame 240 with 'reward 50', and a command may itself contain colons.
    /// One malformed entry is an error and empties the whole list.
    /// </summary>
    private readonly Option<IReadOnlyList<(int Frame, string Line)>> consoleAt = new("--console-at")
    {
        Description = "run a developer console command in frame FRAME (counted from 0 as --frames counts; repeatable), for example '240:reward 50'",
        HelpName = "FRAME:COMMAND",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = static result => CommandLineValues.FrameLines(result),
    };

    public GameCommandLine()
    {
        // These lists turn a misspelt word into a parse error. For --bot that matters in Read,
        // where a name its switch doesn't know falls through to the perfect bot.
        map.AcceptOnlyFromAmong("city", "galaxy");
        bot.AcceptOnlyFromAmong("perfect", "beat", "random");
        ads.AcceptOnlyFromAmong(AdNetworkSettings.ModeNames);
        remoteConfig.AcceptOnlyFromAmong("ok", "fail", "throttled");
        banner.AcceptOnlyFromAmong("top", "bottom");
    }

    /// <summary>Adds the game's options to <paramref name="command"/>.</summary>
    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Options.Add(song);
        command.Options.Add(map);
        command.Options.Add(replay);
        command.Options.Add(import);
        command.Options.Add(importName);
        command.Options.Add(autoplay);
        command.Options.Add(bot);
        command.Options.Add(runs);
        command.Options.Add(botContinue);
        command.Options.Add(botJitter);
        command.Options.Add(botOffset);
        // Validators run during the parse, so a forbidden combination is reported among the parse
        // errors, before any GameOptions is built. A rule that spans several options belongs in
        // one of these two methods, since an option's own parser sees only its own tokens.
        command.Validators.Add(CheckBot);
        command.Validators.Add(CheckImport);
        command.Options.Add(ads);
        command.Options.Add(remoteConfig);
        command.Options.Add(banner);
        command.Options.Add(consoleAt);
    }

    /// <summary>The game's options out of a parse of the command they were added to.</summary>
    public GameOptions Read(ParseResult result, bool headless)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Null when --bot was not given. Naming a bot is enough to switch autoplay on: '--bot
        // beat' gives Autoplay true with BotKind.Beat, and '--autoplay' alone gives
        // BotKind.Perfect. With neither, Bot is still Perfect but Autoplay is false.
        string? kind = result.GetValue(bot);
        return new GameOptions
        {
            Song = result.GetValue(song),
            Map = result.GetValue(map),
            Autoplay = result.GetValue(autoplay) || kind is not null,
            Bot = kind switch
            {
                "beat" => BotKind.Beat,
                "random" => BotKind.Random,
                _ => BotKind.Perfect,
            },
            Runs = result.GetValue(runs),
            BotContinue = result.GetValue(botContinue),
            BotJitterMs = result.GetValue(botJitter) ?? 0,
            BotOffsetMs = result.GetValue(botOffset) ?? 0,
            Headless = headless,
            Ads = result.GetValue(ads),
            RemoteConfig = result.GetValue(remoteConfig),
            Banner = result.GetValue(banner),
            Replay = result.GetValue(replay),
            Import = result.GetValue(import),
            ImportName = result.GetValue(importName),
            ConsoleAt = result.GetValue(consoleAt) ?? [],
        };
    }

    /// <summary>
    /// Holds the rules for --replay as well as those for --import and --name.
    /// </summary>
    private void CheckImport(CommandResult result)
    {
        if (result.GetValue(replay) is not null)
        {
            // The other bot options and --name need no entry here: each requires --autoplay, --bot
            // or --import, so beside --replay it fails either through that listed option or
            // through its own missing requirement.
            foreach (var option in new Option[] { song, map, autoplay, bot, runs, import })
            {
                // Implicit is false only for an option actually typed, so a value supplied by
                // default doesn't count as a conflict. The test is on presence, not value: even
                // '--autoplay false' is refused beside --replay.
                if (result.GetResult(option) is { Implicit: false })
                {
                    result.AddError("--replay plays what it recorded: it cannot be used with " + option.Name);
                }
            }
        }

        if (result.GetResult(importName) is { Implicit: false } && result.GetValue(import) is null)
        {
            result.AddError("--name names the song --import makes: it needs --import");
        }
    }

    // the jitter and offset shape only the beat bot's taps; with another bot they would silently do nothing
    private void CheckBot(CommandResult result)
    {
        string? kind = result.GetValue(bot);
        // '--autoplay --bot perfect' says the same thing twice and passes; '--autoplay --bot beat'
        // contradicts itself and is an error.
        if (result.GetValue(autoplay) && kind is not null and not "perfect")
        {
            result.AddError("--autoplay is --bot perfect; it cannot be used with --bot " + kind);
        }

        // The same condition as Autoplay in Read; the two must stay in step, or an option could be
        // accepted for a bot that never plays.
        bool bots = result.GetValue(autoplay) || kind is not null;
        foreach (var option in new Option[] { runs, botContinue })
        {
            if (result.GetResult(option) is { Implicit: false } && !bots)
            {
                result.AddError(option.Name + " is for the bot: it needs --autoplay or --bot");
            }
        }

        // Stricter than the loop above: '--autoplay --bot-jitter 20' fails too, because kind is
        // null there and the bot would be the perfect one.
        foreach (var option in new[] { botJitter, botOffset })
        {
            if (result.GetResult(option) is { Implicit: false } && kind != "beat")
            {
                result.AddError(option.Name + " shapes the beat bot's taps: it needs --bot beat");
            }
        }
    }
}
