namespace Tumbleton.ContentTool.Composition;

/// <summary>What the composer is asked for: one catalogue song's tempo, key, mood, length, sounds and entry.</summary>
/// <param name="Tonic">Pitch class of the key note, 0 = C.</param>
/// <param name="Energy">0 (calm, sparse beats) to 1 (busy).</param>
/// <param name="TypeSong">Catalogue unlock type: "Default", "Ad" or "Currency_Soft".</param>
/// <param name="StoreBeatString">Whether the catalogue carries the beat string or leaves it to the run-time pipeline.</param>
/// <param name="OpeningRoll">The intro opens with a roll of nine sixteenth beats instead of two quarter pickups: the first
/// song schedules no level before its ninth beat, so those nine must come quickly for the first floor to come early.</param>
/// <param name="Pickups">Quarter pickups that end the intro: enough for the first of them to lie a level gap (1.2 s)
/// before the downbeat, which then places the first level; at a brisk tempo two quarters are too short.</param>
internal sealed record SongPlan(
    string Title,
    string NameBin,
    int Bpm,
    int Tonic,
    bool Minor,
    SongStyle Style,
    double Energy,
    double TargetSeconds,
    int LeadProgram,
    int ChordProgram,
    int BassProgram,
    int ArpProgram,
    string TypeSong,
    bool StoreBeatString,
    bool OpeningRoll = false,
    int Pickups = 2);
