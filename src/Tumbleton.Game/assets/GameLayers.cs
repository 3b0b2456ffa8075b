using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Assets;

/// <summary>The layers of the map scenes and which of them meet, so each trigger only hears what it is for.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Water = 4;
    public const int Ground = 8;
    public const int Player = 9;

    /// <summary>Score, coin, wall and bottom triggers: only the jelly touches them.</summary>
    public const int LevelTrigger = 10;

    /// <summary>Deadly edges: the jelly dies on them, droplets vanish in them.</summary>
    public const int Hazard = 11;

    /// <summary>Clean-up triggers: only the water touches them.</summary>
    public const int CleanUp = 12;

    /// <summary>Splash droplets: they land on ground and vanish in hazards and water.</summary>
    public const int Splash = 13;

    /// <summary>The character selection's previews: only its own camera draws them.</summary>
    public const int CharacterSelection = 14;

    /// <summary>The ground ray's mask.</summary>
    public static int GroundMask => 1 << Ground;

    /// <summary>Names the game's layers (process-wide; the process reset does it).</summary>
    public static void Name()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Player, "Player");
        Layers.Define(LevelTrigger, "LevelTrigger");
        Layers.Define(Hazard, "Hazard");
        Layers.Define(CleanUp, "CleanUp");
        Layers.Define(Splash, "Splash");
        Layers.Define(CharacterSelection, CharacterScroller.PreviewLayerName);
    }

    /// <summary>Names the layers and sets which pairs meet, in the running loop's physics.</summary>
    public static void Configure()
    {
        Name();
        var physics = PhysicsSystem.Current;
        for (int a = 0; a < Layers.Count; a++)
        {
            for (int b = a; b < Layers.Count; b++)
            {
                physics.IgnoreLayerCollision(a, b, true);
            }
        }

        Meet(physics, Player, Ground);
        Meet(physics, Player, LevelTrigger);
        Meet(physics, Player, Hazard);
        Meet(physics, Player, Water);
        Meet(physics, Splash, Ground);
        Meet(physics, Splash, Hazard);
        Meet(physics, Splash, Water);
        Meet(physics, CleanUp, Water);
    }

    private static void Meet(PhysicsSystem physics, int a, int b) => physics.IgnoreLayerCollision(a, b, false);
}
