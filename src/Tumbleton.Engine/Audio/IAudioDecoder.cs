namespace Tumbleton.Engine;

/// <summary>Decodes compressed sound files into clips (the desktop build brings one; the engine reads WAV itself).</summary>
public interface IAudioDecoder
{
    /// <summary>The decoded clip, or null when this decoder does not handle the data.</summary>
    AudioClip? TryDecode(string name, byte[] data, string extension);
}
