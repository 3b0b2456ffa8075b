namespace Corvane.Content;

/// <summary>Difficulty level; each owns one band of MIDI keys in a content file.</summary>
public enum Difficulty
{
    SuperEasy = 0,
    Easy = 1,
    Normal = 2,
    Advanced = 3,
    SuperHard = 4,
    NUM_TYPE = 5,
}
