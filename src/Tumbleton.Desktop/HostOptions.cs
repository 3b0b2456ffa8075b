namespace Tumbleton.Desktop;

/// <summary>What the host takes from the command line: the window or headless loop, folders, frames, screenshots.</summary>
internal sealed record HostOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public string? Screenshot { get; init; }

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool Demo { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>--size, --fullscreen, --windowed or --screenshot was given: the stored window settings don't apply.</summary>
    public bool WindowChosen { get; init; }

    /// <summary>A frame-rate cap that wins over the scenes' target; 0 is uncapped, null leaves it to the scenes.</summary>
    public int? MaxFps { get; init; }

    /// <summary>Frame time of headless runs, in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The window steps its frames by <see cref="FrameTime"/> on a simulated clock (given on the command line): the same run gives the same pictures.</summary>
    public bool FixedStep { get; init; }
}
