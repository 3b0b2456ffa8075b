namespace Tumbleton.Frontend;

/// <summary>The map scenes' build indices: "MapGame" stores one of them, and runs are played in the scene it names.</summary>
public static class MapBuildIndex
{
    /// <summary>The City map.</summary>
    public const int City = 2;

    /// <summary>The Galaxy map.</summary>
    public const int Galaxy = 3;
}
