namespace Tumbleton.Gameplay;

/// <summary>State of a run in a map scene.</summary>
public enum GameState
{
    /// <summary>Start screen and character selection; also the two seconds after a death.</summary>
    Prepare = 0,

    /// <summary>The run is live.</summary>
    Playing = 1,

    /// <summary>Declared; no transition enters it.</summary>
    Contineu = 2,

    /// <summary>The continue offer is on screen.</summary>
    PreGameOver = 3,

    GameOver = 4,

    /// <summary>The music has passed the song's last beat.</summary>
    GameVictory = 5,
}
