namespace Tumbleton.Gameplay;

/// <summary>
/// One run as a replay keeps it: what it was played with, where the random numbers stood when it started, and its
/// taps by the music's time, one list per life (a continue starts the music again from its resume point).
/// </summary>
public sealed class RunRecord
{
    /// <summary>The replay file's format.</summary>
    public int Version { get; set; } = 1;

    public int Song { get; set; }

    /// <summary>"city" or "galaxy".</summary>
    public string Map { get; set; } = "city";

    public int Character { get; set; }

    /// <summary>The random numbers' state when the run's map scene was built (empty when the run was not its map's first).</summary>
    public uint[] MapState { get; set; } = [];

    /// <summary>The random numbers' state when the run started.</summary>
    public uint[] RandState { get; set; } = [];

    /// <summary>Frames from the map scene's start to the run's.</summary>
    public int StartFrame { get; set; }

    /// <summary>The frame time the run was played at (seconds).</summary>
    public float FrameTime { get; set; }

    public int AudioOffsetMs { get; set; }

    /// <summary>Per life, the music source's time of each frame a tap was seen in.</summary>
    public List<List<float>> Lives { get; set; } = [];

    /// <summary>Each tap's music time at the moment it happened (the run's clock, offset applied), in order.</summary>
    public List<double> Taps { get; set; } = [];

    /// <summary>The music time of each death.</summary>
    public List<float> Deaths { get; set; } = [];

    /// <summary>The spawning beats the run met, by music time.</summary>
    public float[] Beats { get; set; } = [];

    /// <summary>"victory" or "gameover"; null while the run goes on.</summary>
    public string? Outcome { get; set; }
}
