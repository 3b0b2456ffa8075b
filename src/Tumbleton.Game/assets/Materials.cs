using Tumbleton.Engine;
using Tumbleton.State;

namespace Tumbleton.Assets;

/// <summary>
/// The materials the templates share, one set per process, a part of its <see cref="ProcessState"/>: runs recolour
/// some (the levels per map variant, the droplets after the jelly's colour), and a reset brings a new set in the
/// authored colours.
/// </summary>
public sealed class Materials : IProcessPart<Materials>
{
    private const string SplashColour = "#FF5DA2";

    private Materials()
    {
    }

    /// <summary>The running process's materials.</summary>
    public static Materials Current => ProcessState.Current.Get<Materials>();

    /// <summary>The levels' floors; the City map recolours it per variant.</summary>
    public Material Level { get; } = Art.Lit("Level", "#7809C3", 0.25f);

    public Material LevelAccent { get; } = Art.Lit("LevelAccent", "#FFD23F");

    public Material Hazard { get; } = Art.Lit("Hazard", "#FF2E4D", 0.4f);

    public Material Wall { get; } = Art.Lit("Wall", "#4A4E69");

    public Material WallTrim { get; } = Art.Lit("WallTrim", "#8D99AE");

    public Material StartFloor { get; } = Art.Lit("StartFloor", "#3A506B");

    public Material Coin { get; } = Art.Lit("Coin", "#FFC300", 0.6f);

    public Material CoinMark { get; } = Art.Lit("CoinMark", "#FF8C00");

    /// <summary>Droplets; the spawned jelly gives it the colour of its texture's first pixel.</summary>
    public Material SplashDrop { get; } = Art.Lit("Splash", SplashColour);

    /// <summary>The jelly's blob effects (coloured with the droplets).</summary>
    public Material Blob { get; } = Art.Lit("Blob", SplashColour);

    /// <summary>Splats: the landing droplet copies its colour here.</summary>
    public Material Splat { get; } = Art.Lit("Splat", SplashColour);

    /// <summary>The dead jelly.</summary>
    public Material PlayerDead { get; } = Art.Lit("PlayerDead", "#5C5C66");

    public Material EyeWhite { get; } = Art.Lit("EyeWhite", "#FFFFFF");

    public Material EyePupil { get; } = Art.Lit("EyePupil", "#111118");

    public static Materials Create(ProcessState owner) => new();
}
