using System.CommandLine;
using Tumbleton.Platform;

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

    public GameCommandLine()
    {
        map.AcceptOnlyFromAmong("city", "galaxy");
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
        command.Options.Add(autoplay);
        command.Options.Add(ads);
        command.Options.Add(remoteConfig);
        command.Options.Add(banner);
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
            Ads = result.GetValue(ads),
            RemoteConfig = result.GetValue(remoteConfig),
            Banner = result.GetValue(banner),
        };
    }
}
