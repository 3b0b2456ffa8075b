/*
 * Checks how the 14-byte header is read and what a newly loaded file reports, mostly with headers
 * that declare no tracks. The header settles the format, the time unit and how many chunks are
 * read. Tempo is a setting of the file that keeps its default after loading, and changing it
 * updates BPM.
 */
using Corvane.Synth.BinaryContent;
using Tumbleton.Content.Tests.Support;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Content.Tests.Midi;

public class HeaderTests
{
    [Theory]
    [InlineData(0, MidiFormat.SingleTrack)]
    [InlineData(1, MidiFormat.MultiTrack)]
    [InlineData(2, MidiFormat.MultiSong)]
    [InlineData(5, MidiFormat.SingleTrack)]
    [InlineData(0xFFFF, MidiFormat.SingleTrack)]
    public void Format_word_outside_0_to_2_leaves_single_track(int word, MidiFormat expected)
    {
        var file = new BinaryContentFile([.. Smf.Header(word, 0, 96)]);

        Assert.Equal(expected, file.MidiHeader.MidiFormat);
    }

    [Theory]
    [InlineData(0x81E0, MidiTimeFormat.FamesPerSecond, 480)]
    [InlineData(0x01E0, MidiTimeFormat.TicksPerBeat, 480)]
    [InlineData(0xE728, MidiTimeFormat.FamesPerSecond, 0x6728)]
    [InlineData(0x0060, MidiTimeFormat.TicksPerBeat, 96)]
    public void Division_splits_into_time_format_and_ticks(int division, MidiTimeFormat format, int ticks)
    {
        // The top bit picks the time format and the low 15 bits are the ticks, so 0x81E0 leaves
        // 0x01E0, or 480. Those bits are not split further in the frame format: 0xE728 gives
        // 0x6728.
        var file = new BinaryContentFile([.. Smf.Header(0, 0, division)]);

        Assert.Equal(format, file.MidiHeader.TimeFormat);
        Assert.Equal(ticks, file.MidiHeader.deltaTicksPerQuarterNote);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-1)]
    public void Header_length_field_is_ignored_and_the_body_is_six_bytes(int declared)
    {
        byte[] bytes = [.. Smf.Header(0, 1, 96, declared), .. Smf.Chunk("MTrk", Smf.Hex("00 FF 2F 00"))];

        var file = new BinaryContentFile(bytes);

        Assert.Single(file.tracks);
    }

    [Fact]
    public void Chunks_after_the_declared_tracks_are_never_read()
    {
        // The header declares one track, so the reader stops before a chunk whose foreign id or
        // negative length would fail the load.
        byte[] bytes = [.. Smf.OneTrack("00 90 3C 40"), .. Smf.Chunk("Junk", [1, 2, 3], declaredLength: -5), 0xFF];

        var file = new BinaryContentFile(bytes);

        Assert.Single(file.tracks);
        Assert.Single(file.tracks[0].midiEvents);
    }

    [Fact]
    public void A_fresh_file_reports_the_default_tempo_whatever_its_tempo_events_say()
    {
        // 03 D0 90 is 250000 microseconds, or 240 BPM, yet the file keeps 500000 and 120.
        var file = new BinaryContentFile(Smf.OneTrack("00 FF 51 03 03 D0 90"));

        Assert.Equal(120u, file.BPM);
        Assert.Equal(500000u, file.MicroSecondsPerQuarterNote);
        // Reads combinedTrack because the CombinedTrack property would start the merge.
        Assert.Null(file.combinedTrack);
    }

    [Theory]
    [InlineData(400000u, 150u)]
    [InlineData(500000u, 120u)]
    [InlineData(0u, 0u)]
    [InlineData(60000001u, 0u)]
    [InlineData(1u, 60000000u)]
    public void Setting_microseconds_per_quarter_note_keeps_bpm_in_step(uint microseconds, uint bpm)
    {
        var file = new BinaryContentFile(Smf.Header(0, 0, 96));

        file.MicroSecondsPerQuarterNote = microseconds;

        // BPM is 60000000 / microseconds in whole numbers, so 60000001 gives 0; a value of 0 gives
        // 0 too instead of a division error.
        Assert.Equal(microseconds, file.MPQN);
        Assert.Equal(bpm, file.BPM);
    }
}
