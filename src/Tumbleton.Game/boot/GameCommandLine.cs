using System.CommandLine;

namespace Tumbleton.Boot;

/// <summary>The game's options on the executable's command line: defined here, added to the host's command, read back.</summary>
public sealed class GameCommandLine
{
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

    private readonly Option<bool> autoplay = new("--autoplay")
    {
        Description = "a bot plays; with --headless it prints the run's result as one JSON line",
    };

    private readonly Option<bool> gmTool = new("--gm-tool")
    {
        Description = "enables the developer console for testers (backquote shows it); also TUMBLETON_GM_TOOL=1",
    };

    /// <summary>The environment variable that enables the developer console as <c>--gm-tool</c> does.</summary>
    public const string GmToolVariable = "TUMBLETON_GM_TOOL";

    public GameCommandLine()
    {
        map.AcceptOnlyFromAmong("city", "galaxy");
    }

    /// <summary>Adds the game's options to <paramref name="command"/>.</summary>
    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Options.Add(song);
        command.Options.Add(map);
        command.Options.Add(autoplay);
        command.Options.Add(gmTool);
    }

    /// <summary>The game's options out of a parse of the command they were added to.</summary>
    public GameOptions Read(ParseResult result, bool headless)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new GameOptions
        {
            Song = result.GetValue(song),
            Map = result.GetValue(map),
            Autoplay = result.GetValue(autoplay),
            Headless = headless,
            GmTool = result.GetValue(gmTool) || Environment.GetEnvironmentVariable(GmToolVariable) == "1",
        };
    }
}
