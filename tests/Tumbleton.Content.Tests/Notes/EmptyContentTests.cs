/*
 * Feeds null and a zero-length array to ContentNoteGenerator and checks that both give one log
 * warning and one error callback, with no progress or completion.
 */
using Corvane.Content;
using Corvane.Utils;
using Tumbleton.Content.Tests.Support;

namespace Tumbleton.Content.Tests.Notes;

/// <summary>
/// The test changes the process-wide log switch and sink, so it must not run in parallel with
/// others.
/// </summary>
[Collection(LogSwitchCollection.Name)]
public class EmptyContentTests
{
    public static TheoryData<byte[]?> EmptySources() => new() { null, Array.Empty<byte>() };

    [Theory]
    [MemberData(nameof(EmptySources))]
    public void Empty_content_warns_and_reports_only_the_error(byte[]? source)
    {
        // Logging has to be on and the capture in place before the generator runs, or the warning
        // would be missed.
        Development.SetActiveLog(true);
        using var capture = new LogCapture();
        var calls = new List<string>();

        new ContentNoteGenerator().GenerateNotes(source, Difficulty.Easy, (_, _) => calls.Add("progress"), _ => calls.Add("complete"), calls.Add);

        Assert.Equal(["MIDI file is empty"], calls);
        Assert.Contains(
            (LogType.Warning, "Trying to parse note data from empty MIDI content, stopping progress..."),
            capture.With("Trying to parse note data from empty MIDI content"));
    }
}
