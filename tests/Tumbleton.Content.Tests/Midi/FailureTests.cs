/*
 * Feeds damaged files to the reader and checks that loading fails with the real cause kept as the
 * inner exception. Files() supplies named byte arrays, and the theory passes each to
 * Expect.LoadFailure, which hands back that inner exception for the message checks. A separate
 * test covers an event cut off at the border between two chunks.
 */
using System.Buffers.Binary;
using Tumbleton.Content.Tests.Support;

namespace Tumbleton.Content.Tests.Midi;

public class FailureTests
{
    /// <summary>
    /// The messages are compared for exact equality, so rewording one in the reader breaks the rows
    /// that name it.
    /// </summary>
    private const string NotMidi = "Not a valid midi file!";
    private const string InvalidTrack = "Invalid track!";
    private const string InvalidVarInt = "Invalid Var Int";

    /// <summary>
    /// A row is a name shown on failure, the bytes, and the expected inner message; null means the
    /// wording is left open.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files()
    {
        var track = Smf.Chunk("MTrk", Smf.Hex("00 FF 2F 00"));
        var negativeCount = Smf.Header(0, 1, 96);
        // The track count sits at offset 10, after the four-byte id, the four-byte length and the
        // two-byte format; -1 writes FF FF there.
        BinaryPrimitives.WriteInt16BigEndian(negativeCount.AsSpan(10), -1);
        byte[] oneTrackHeader = Smf.Header(0, 1, 96);
        // In the five-byte delta the fourth byte, 80, still has its continuation bit set, which
        // breaks the four-byte limit. In the system common row, F2 starts a scan for an F7 that
        // never comes, so the scan runs off the chunk even though a valid note-on follows.
        return new TheoryData<string, byte[], string?>
        {
            { "empty", [], NotMidi },
            { "three bytes", "MTh"u8.ToArray(), NotMidi },
            { "text", "not a midi file"u8.ToArray(), NotMidi },
            { "lower case id", [.. "mthd"u8, .. Smf.Header(0, 0, 96)[4..]], NotMidi },
            { "header cut short", Smf.Header(0, 0, 96)[..12], null },
            { "negative track count", [.. negativeCount, .. track], null },
            { "foreign chunk in place of a track", [.. oneTrackHeader, .. Smf.Chunk("Junk", [1, 2]), .. track], InvalidTrack },
            { "fewer chunks than declared", [.. Smf.Header(1, 2, 96), .. track], InvalidTrack },
            { "chunk id cut short", [.. oneTrackHeader, .. "MT"u8], InvalidTrack },
            { "chunk length cut short", [.. oneTrackHeader, .. "MTrk"u8, 0, 0], null },
            { "negative chunk length", [.. oneTrackHeader, .. Smf.Chunk("MTrk", Smf.Hex("00 FF 2F 00"), declaredLength: -4)], null },
            { "chunk longer than the data", [.. oneTrackHeader, .. Smf.Chunk("MTrk", Smf.Hex("00 FF 2F 00"), declaredLength: 5)], null },
            { "five byte delta", Smf.OneTrack("81 80 80 80 00 90 3C 40"), InvalidVarInt },
            { "delta running past the chunk", Smf.OneTrack("00 90 3C 40 81"), null },
            { "delta with no event", Smf.OneTrack("00 90 3C 40 00"), null },
            { "two-byte delta with no event", Smf.OneTrack("00 90 3C 40 81 00"), null },
            { "note-on missing its velocity", Smf.OneTrack("00 90 3C"), null },
            { "program change missing its program", Smf.OneTrack("00 C0"), null },
            { "running status with no status yet", Smf.OneTrack("00 3C 40"), null },
            { "sysex without f7", Smf.OneTrack("00 F0 7E 7F 09 01"), null },
            { "system common byte scanned as sysex past the chunk", Smf.OneTrack("00 F2 01 02 00 90 3C 40"), null },
            { "meta missing its length", Smf.OneTrack("00 FF 01"), null },
            { "text payload past the chunk", Smf.OneTrack("00 FF 01 05 41 42"), null },
            { "unknown meta payload past the chunk", Smf.OneTrack("00 FF 60 05 41"), null },
            { "tempo cut short", Smf.OneTrack("00 FF 51 03 07 A1"), null },
            { "channel prefix cut short", Smf.OneTrack("00 FF 20 01"), null },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_failure_is_midi_failed_to_load_with_the_cause_inside(string name, byte[] bytes, string? cause)
    {
        var inner = Expect.LoadFailure(bytes);

        Assert.False(string.IsNullOrEmpty(inner.Message), name);
        if (cause is not null)
        {
            Assert.Equal(cause, inner.Message);
        }
        else
        {
            // The inner error must not be the outer one again, which would hide the cause.
            Assert.DoesNotContain("Midi Failed to Load!", inner.Message);
        }
    }

    [Fact]
    public void A_chunk_boundary_is_not_crossed_even_when_the_next_chunk_would_complete_the_event()
    {
        // the note-on's velocity sits in the next chunk's bytes
        byte[] bytes = [.. Smf.Header(1, 2, 96), .. Smf.Chunk("MTrk", Smf.Hex("00 90 3C")), .. Smf.Chunk("MTrk", Smf.Hex("40"))];

        // The first chunk declares three bytes, so the read has to stop at the chunk's end
        // although the array goes on.
        Expect.LoadFailure(bytes);
    }
}
