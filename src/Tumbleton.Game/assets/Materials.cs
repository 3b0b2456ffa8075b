using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>The materials the templates share, one set for the process.</summary>
public static class Materials
{
    private const string LevelColour = "#7809C3";
    private const string SplashColour = "#FF5DA2";

    /// <summary>The levels' floors; the City map recolours it per variant.</summary>
    public static readonly Material Level = Art.Lit("Level", LevelColour, 0.25f);
    public static readonly Material LevelAccent = Art.Lit("LevelAccent", "#FFD23F");
    public static readonly Material Hazard = Art.Lit("Hazard", "#FF2E4D", 0.4f);
    public static readonly Material Wall = Art.Lit("Wall", "#4A4E69");
    public static readonly Material WallTrim = Art.Lit("WallTrim", "#8D99AE");
    public static readonly Material StartFloor = Art.Lit("StartFloor", "#3A506B");
    public static readonly Material Coin = Art.Lit("Coin", "#FFC300", 0.6f);
    public static readonly Material CoinMark = Art.Lit("CoinMark", "#FF8C00");

    /// <summary>Droplets; the spawned jelly gives it the colour of its texture's first pixel.</summary>
    public static readonly Material SplashDrop = Art.Lit("Splash", SplashColour);

    /// <summary>The jelly's blob effects (coloured with the droplets).</summary>
    public static readonly Material Blob = Art.Lit("Blob", SplashColour);

    /// <summary>Splats: the landing droplet copies its colour here.</summary>
    public static readonly Material Splat = Art.Lit("Splat", SplashColour);

    /// <summary>The dead jelly.</summary>
    public static readonly Material PlayerDead = Art.Lit("PlayerDead", "#5C5C66");
    public static readonly Material EyeWhite = Art.Lit("EyeWhite", "#FFFFFF");
    public static readonly Material EyePupil = Art.Lit("EyePupil", "#111118");

    /// <summary>Gives the materials that runs recolour their authored colours back (the process reset).</summary>
    internal static void Restore()
    {
        Level.Color = Color.ParseHtml(LevelColour);
        SplashDrop.Color = Color.ParseHtml(SplashColour);
        Blob.Color = Color.ParseHtml(SplashColour);
        Splat.Color = Color.ParseHtml(SplashColour);
    }
}
