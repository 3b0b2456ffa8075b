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

    /// <summary>The developer console is enabled (<c>--gm-tool</c>, or TUMBLETON_GM_TOOL=1); backquote then shows it.</summary>
    public bool GmTool { get; init; }
}
