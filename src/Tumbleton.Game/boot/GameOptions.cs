namespace Tumbleton.Boot;

/// <summary>What the game takes from the command line (the host's own options stay with the host).</summary>
public sealed record GameOptions
{
    /// <summary>The song to open straight away; null opens the stored one.</summary>
    public int? Song { get; init; }

    /// <summary>"city" or "galaxy"; null opens the stored map.</summary>
    public string? Map { get; init; }

    /// <summary>A bot plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How the bot taps while a run is live (with <see cref="Autoplay"/>).</summary>
    public BotKind Bot { get; init; } = BotKind.Perfect;

    /// <summary>Runs the bot plays before the game ends; null: one without a window, else no end.</summary>
    public int? Runs { get; init; }

    /// <summary>The bot takes the continue offer by watching the video (else it declines).</summary>
    public bool BotContinue { get; init; }

    /// <summary>The beat bot's tap spread: the standard deviation of its normal jitter, in milliseconds.</summary>
    public double BotJitterMs { get; init; }

    /// <summary>The beat bot's tap offset from each spawning beat, in milliseconds; negative taps early.</summary>
    public double BotOffsetMs { get; init; }

    /// <summary>The process's seed (the host's <c>--seed</c>): the beat and random bots draw from it.</summary>
    public int? Seed { get; init; }

    /// <summary>No window: the bot's runs (one unless told), then the process ends.</summary>
    public bool Headless { get; init; }

    /// <summary>The stand-in ad network's mode for this launch ("fill", "nofill", ...); null keeps AdNetwork.json's.</summary>
    public string? Ads { get; init; }

    /// <summary>"fail" makes every remote-configuration fetch fail, "throttled" throttles it; null or "ok" fetches.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>"top" or "bottom": a banner from start-up; null shows none.</summary>
    public string? Banner { get; init; }

    /// <summary>A replay file to play back (its song, map, character and taps); null plays as usual.</summary>
    public string? Replay { get; init; }

    /// <summary>A MIDI file to import as a song before the launch; null imports nothing.</summary>
    public string? Import { get; init; }

    /// <summary>The imported song's name (with <see cref="Import"/>); null names it after the file.</summary>
    public string? ImportName { get; init; }

    /// <summary>Developer console commands to run, each in its frame (<c>--console-at</c>): a tester's way to reach a screen again and again.</summary>
    public IReadOnlyList<(int Frame, string Line)> ConsoleAt { get; init; } = [];
}

/// <summary>The bots' tap policies.</summary>
public enum BotKind
{
    /// <summary>Sees the schedule and the jelly and taps for the best jump (<c>--autoplay</c>).</summary>
    Perfect,

    /// <summary>Taps on each spawning beat's music time, plus an offset and a normal jitter, seeing nothing.</summary>
    Beat,

    /// <summary>Taps at random times at the beat bot's average rate.</summary>
    Random,
}
