using Tumbleton.State;

namespace Tumbleton.Frontend;

/// <summary>The process's song catalogue, a part of its <see cref="ProcessState"/>: read on first use, so a reset drops its run-time beat strings.</summary>
internal sealed class SongCatalogue : IProcessPart<SongCatalogue>
{
    private SongCatalogue()
    {
    }

    /// <summary>The catalogue every scene shares, or null before its first use.</summary>
    public DataSong? Songs { get; set; }

    public static SongCatalogue Create(ProcessState owner) => new();
}
