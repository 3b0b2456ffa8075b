namespace Tumbleton.ContentTool.Composition;

/// <summary>The shipped songs in catalogue order, and the menu loop. Song 0 is the calmest: the first
/// launch plays it.</summary>
internal static class SongPlans
{
    internal static readonly IReadOnlyList<SongPlan> Songs =
    [
        new("Wobble Meadow", "song00", 84, 5, false, SongStyle.Gentle, 0.1, 72, 73, 48, 33, 11, "Default", true, OpeningRoll: true),
        new("Neon Gumdrop", "song01", 122, 9, true, SongStyle.Dance, 0.6, 100, 81, 90, 38, 98, "Default", false, Pickups: 3),
        new("Lantern Driftwood", "song02", 96, 2, false, SongStyle.Pop, 0.4, 88, 82, 4, 33, 11, "Ad", true),
        new("Marble Tidepool", "song03", 108, 4, true, SongStyle.Chill, 0.4, 104, 8, 89, 38, 24, "Default", false, Pickups: 3),
        new("Rocket Jelly Jam", "song04", 140, 7, false, SongStyle.Drive, 0.8, 118, 80, 16, 38, 104, "Currency_Soft", true),
        new("Velvet Orbiter", "song05", 80, 0, true, SongStyle.Chill, 0.3, 92, 73, 4, 33, 8, "Ad", false),
        new("Skyline Hopscotch", "song06", 150, 11, true, SongStyle.Drive, 0.9, 134, 81, 61, 38, 104, "Default", true),
    ];

    /// <summary>The menu's background loop: eight bars at 120 BPM, a whole number of samples at 22.05 and 44.1 kHz.</summary>
    internal static readonly SongPlan MenuLoop = new("Menu Loop", "background", 120, 0, false, SongStyle.Pop, 0.3, 16, 82, 89, 33, 11, "Default", false);

    internal const int MenuLoopBars = 8;
}
