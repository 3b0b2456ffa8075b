using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// Handle of a song's music: the file named by the catalogue and, once whoever plays music has loaded it,
/// the clip. The catalogue only knows the name; loading belongs to the audio side.
/// </summary>
public sealed class SongAudio
{
    public SongAudio()
    {
    }

    public SongAudio(string file) => File = file ?? "";

    /// <summary>The music file's name as the catalogue gives it (relative to the content or writable folder).</summary>
    public string File { get; set; } = "";

    /// <summary>The loaded clip, kept for the rest of the process; null until loaded.</summary>
    public AudioClip? Clip { get; set; }

    public override string ToString() => File;
}
