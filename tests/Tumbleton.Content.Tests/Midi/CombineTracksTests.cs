/*
 * Checks how a file's tracks merge into one time-ordered track, using small hand-written files and
 * seeded random ones. The merge runs through CombineTracks() or on the first read of the
 * CombinedTrack property, while combinedTrack just exposes its result. Merged events carry in
 * sampleTime the gap to the event before them. Queries by kind follow the merged order once a
 * merge has run, so the order of calls matters.
 */
using Corvane.Synth.BinaryContent;
using Tumbleton.Content.Tests.Support;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Content.Tests.Midi;

public class CombineTracksTests
{
    /// <summary>
    /// Puts ties inside and across tracks: ticks 0, 96, 192, 300, 300 in the first and 50, 96, 96,
    /// 100, 150, 150, 150 in the second. The last event of each comes from Body(), beyond the ones
    /// written here.
    /// </summary>
    private static BinaryContentFile TwoTracks() => new(Smf.File(
        96,
        new TrackWriter().Tempo(0, 500000).Note(96, 192, 60).Add(300, 0xC0, 0x05).Body(),
        new TrackWriter().Note(50, 96, 61).NoteOn(96, 62).Tempo(100, 250000).Add(150, 0xC9, 0x10).Add(150, 0xC1, 0x05).Body()));

    [Fact]
    public void Merge_orders_by_absolute_time_with_ties_in_track_then_file_order()
    {
        var file = TwoTracks();
        // Copied out as values before the merge, so the last assertion can show that the merge
        // left these times alone.
        var perTrack = file.tracks.Select(t => t.midiEvents.Select(e => (e.deltaTime, e.deltaTimeFromStart)).ToArray()).ToArray();

        file.CombineTracks();
        var merged = file.combinedTrack!.midiEvents;

        var t0 = file.tracks[0].midiEvents;
        var t1 = file.tracks[1].midiEvents;
        Assert.Equal(
            [t0[0], t1[0], t0[1], t1[1], t1[2], t1[3], t1[4], t1[5], t1[6], t0[2], t0[3], t0[4]],
            merged);
        // The gaps add up to absolute ticks: 50 + 46 = 96 for the first tied event, then 0 for the
        // two that share its tick.
        Assert.Equal([0u, 50, 46, 0, 0, 4, 50, 0, 0, 42, 108, 0], merged.Select(e => e.sampleTime));
        Assert.Equal(300ul, file.combinedTrack.totalTime);

        // the per-track times survive the merge
        Assert.Equal(perTrack, file.tracks.Select(t => t.midiEvents.Select(e => (e.deltaTime, e.deltaTimeFromStart)).ToArray()));
    }

    [Fact]
    public void Notes_at_the_same_tick_come_in_track_order_and_the_second_has_no_delta()
    {
        var file = new BinaryContentFile(Smf.File(96, Smf.Hex("60 90 3C 40"), Smf.Hex("60 90 3E 40")));

        var merged = file.CombinedTrack.midiEvents;

        Assert.Equal([60, 62], merged.Select(e => (int)e.parameter1));
        Assert.Equal([96u, 0u], merged.Select(e => e.sampleTime));
    }

    [Fact]
    public void Merged_track_sums_notes_and_takes_distinct_programs_of_all_tracks()
    {
        var file = new BinaryContentFile(Smf.File(
            96,
            Smf.Hex("00 C0 07 00 C9 02 00 90 3C 40 00 3C 00"),
            Smf.Hex("00 C1 03 00 C1 07 00 C9 05 00 91 3C 40")));

        var combined = file.CombinedTrack;

        // The tracks' lists {0, 7} and {0, 3, 7} join in track order, so 7 comes before 3.
        Assert.Equal(new byte[] { 0, 7, 3 }, combined.programs);
        Assert.Equal(new byte[] { 0, 2, 5 }, combined.drumPrograms);
        // Two come from the first track, where the velocity-zero note-on counts as well, and one
        // from the second.
        Assert.Equal(3u, combined.notesPlayed);
        Assert.Equal(8, combined.midiEvents.Length);
    }

    [Fact]
    public void No_tracks_merge_into_an_empty_track()
    {
        var file = new BinaryContentFile(Smf.Header(0, 0, 96));

        var combined = file.CombinedTrack;

        Assert.Empty(combined.midiEvents);
        Assert.Empty(combined.programs);
        Assert.Equal(0ul, combined.totalTime);
    }

    [Fact]
    public void The_property_merges_once_and_then_returns_the_same_track()
    {
        var file = TwoTracks();

        var first = file.CombinedTrack;
        var times = first.midiEvents.Select(e => e.sampleTime).ToArray();

        Assert.Same(first, file.CombinedTrack);
        Assert.Equal(times, file.CombinedTrack.midiEvents.Select(e => e.sampleTime));
    }

    [Fact]
    public void Queries_walk_the_tracks_before_a_merge_or_when_asked_and_the_merge_after()
    {
        var file = TwoTracks();

        var asRead = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false);
        Assert.Equal([500000u, 250000u], asRead.Select(e => (uint)e.Parameters[0]!));

        file.CombineTracks();
        // Merged order puts the second track's changes at tick 150 before the first track's at
        // tick 300; passing true goes back to track order.
        var programsMerged = file.getAllMidiEventsofType(MidiChannelEvent.Program_Change, MidiMetaEvent.None, false);
        var programsOriginal = file.getAllMidiEventsofType(MidiChannelEvent.Program_Change, MidiMetaEvent.None, true);

        Assert.Equal([(9, 0x10), (1, 5), (0, 5)], programsMerged.Select(e => ((int)e.channel, (int)e.parameter1)));
        Assert.Equal([(0, 5), (9, 0x10), (1, 5)], programsOriginal.Select(e => ((int)e.channel, (int)e.parameter1)));
        // Both kinds must match on the same event, and a note-on carries no tempo kind.
        Assert.Empty(file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.Tempo, false));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 7)]
    [InlineData(4, 12)]
    public void Merge_matches_grouping_by_32_bit_time_in_track_and_file_order(int seed, int trackCount)
    {
        // deltas near the 28-bit maximum make the 32-bit running time wrap inside a track
        var random = new Random(seed);
        var bodies = Enumerable.Range(0, trackCount).Select(_ =>
        {
            var body = new List<byte>();
            for (var i = random.Next(50, 80); i > 0; i--)
            {
                // About half the deltas are at least 1 << 27, and 32 of those are enough to pass
                // 32 bits; the small ones, down to 0, make ties likely.
                var delta = random.Next(2) == 0 ? (uint)random.Next(1 << 27, 1 << 28) : (uint)random.Next(0, 40);
                body.AddRange([.. Smf.VarInt(delta), 0x90, (byte)random.Next(128), 0x40]);
            }

            return body.ToArray();
        }).ToArray();
        var file = new BinaryContentFile(Smf.File(96, bodies));
        // The model sums in 64 bits and then cuts to 32, so an event at 2^32 + 5 sorts at 5.
        // GroupBy keeps items in the order they arrive, which leaves ties in track order, then
        // file order.
        var expected = file.tracks
            .SelectMany(t => t.midiEvents.Select((e, i) => (Event: e, Time: (uint)t.midiEvents.Take(i + 1).Sum(x => (long)x.deltaTime))))
            .GroupBy(x => x.Time)
            .OrderBy(g => g.Key)
            .SelectMany(g => g)
            .ToArray();

        // Fails if the seed produced no wrap, since the test would then miss the case it is for.
        Assert.Contains(file.tracks, t => t.midiEvents.Sum(e => (long)e.deltaTime) > uint.MaxValue);

        file.CombineTracks();

        Assert.Equal(expected.Select(x => x.Event), file.combinedTrack!.midiEvents);
        Assert.Equal(expected.Select((x, i) => i == 0 ? x.Time : x.Time - expected[i - 1].Time), file.combinedTrack.midiEvents.Select(e => e.sampleTime));
    }
}
