namespace Corvane.Synth.BinaryContent;

/// <summary>A track's distinct program numbers while it is read, melodic and drum (channel 9), each led by 0.</summary>
internal sealed class ProgramLists
{
    private const byte DrumChannel = 9;

    private readonly List<byte> programs = [0];
    private readonly List<byte> drumPrograms = [0];

    public void Add(byte channel, byte program)
    {
        var list = channel == DrumChannel ? drumPrograms : programs;
        if (!list.Contains(program))
        {
            list.Add(program);
        }
    }

    /// <summary>Stores the lists into the track; null stands for a track with no program change (both just [0]).</summary>
    public static void StoreInto(ProgramLists? lists, BinaryContentTrack track)
    {
        track.programs = lists is null ? [0] : lists.programs.ToArray();
        track.drumPrograms = lists is null ? [0] : lists.drumPrograms.ToArray();
    }
}
