/*
 * Follows the whole path of NoteGeneration.LoadFileContent: decrypt the file, parse the MIDI
 * inside and hand the notes to a callback. CryptoHelper.EnCryptContentFile makes the encrypted
 * input from Smf files. Empty content goes to the error callback, while decryption and parse
 * failures are thrown.
 */
using System.Security.Cryptography;
using Corvane.Content;
using Tumbleton.Content.Tests.Support;

namespace Tumbleton.Content.Tests.Notes;

public class NoteGenerationTests
{
    [Fact]
    public void An_encrypted_content_file_gives_the_notes_of_its_plain_midi()
    {
        // Key 60 belongs to SuperEasy and is dropped, while key 50 is in no band and stays. The
        // kept notes start at ticks 0 and 960, which is 0 s and 1 s.
        var midi = Smf.File(480, new TrackWriter().Tempo(0, 500000).Note(0, 480, 72).Note(480, 500, 60).Note(960, 1000, 50).Body());
        List<NoteData>? notes = null;

        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(midi), Difficulty.Easy, n => notes = n, message => Assert.Fail(message));

        Assert.NotNull(notes);
        Assert.Equal("0#1", BeatText.Join(notes));
        Assert.Equal([72, 50], notes.Select(n => n.nodeID));
    }

    [Fact]
    public void A_file_that_decrypts_to_nothing_reports_the_empty_error()
    {
        var errors = new List<string>();
        var completed = false;

        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile([]), Difficulty.Easy, _ => completed = true, errors.Add);

        Assert.Equal(["MIDI file is empty"], errors);
        Assert.False(completed);
    }

    [Fact]
    public void Decryption_and_parse_failures_are_thrown_with_no_callback()
    {
        var called = false;

        // The 15 bytes fail during decryption; the encrypted "MThd" decrypts well but ends right
        // after its tag, so it fails in the parser.
        Assert.ThrowsAny<CryptographicException>(() => NoteGeneration.LoadFileContent(new byte[15], Difficulty.Easy, _ => called = true, _ => called = true));
        var parse = Assert.ThrowsAny<Exception>(() => NoteGeneration.LoadFileContent(
            CryptoHelper.EnCryptContentFile("MThd"u8.ToArray()), Difficulty.Easy, _ => called = true, _ => called = true));

        Assert.Equal("Midi Failed to Load!", parse.Message);
        Assert.False(called);
    }

    [Fact]
    public void Callbacks_may_be_absent()
    {
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(Smf.File(96, new TrackWriter().Note(0, 10, 72).Body())), Difficulty.Easy, null, null);
        // The first call completes and this one ends in the error path, so both callbacks are
        // tried as null.
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile([]), Difficulty.Easy, null, null);
    }
}
