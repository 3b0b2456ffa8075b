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

    /// <summary>No window: one run, then the process ends.</summary>
    public bool Headless { get; init; }

    /// <summary>The stand-in ad network's mode for this launch ("fill", "nofill", ...); null keeps AdNetwork.json's.</summary>
    public string? Ads { get; init; }

    /// <summary>"fail" makes every remote-configuration fetch fail, "throttled" throttles it; null or "ok" fetches.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>"top" or "bottom": a banner from start-up; null shows none.</summary>
    public string? Banner { get; init; }
}
