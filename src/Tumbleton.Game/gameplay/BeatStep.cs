namespace Tumbleton.Gameplay;

/// <summary>What one frame of the beat schedule does with the beat at the current index.</summary>
public enum BeatStep
{
    /// <summary>Nothing yet: the music has not reached the next beat's lead, or every beat is examined and the last not passed.</summary>
    None,

    /// <summary>The beat is too close to the reference beat: move on to the next beat without spawning.</summary>
    Advance,

    /// <summary>A spawning step before the cut-off: place a level; once placed, the beat becomes the reference.</summary>
    Spawn,

    /// <summary>A spawning step at or past the cut-off: no level, but the last level is superseded and the beat becomes the reference.</summary>
    SpawnPastCutOff,

    /// <summary>Every beat is examined and the music has passed the last one: the run is won.</summary>
    Victory,
}
