using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

/// <summary>
/// The music source as a run uses it: the sound manager's music source (position, looping, clip, stop)
/// and its StopMusic/PlayMusic operations. The playback position must survive a stop and a new clip
/// assignment of the same clip, since a continue sets it while stopped and then starts the music again.
/// </summary>
public interface IRunMusic
{
    /// <summary>Playback position in seconds; readable and settable while stopped.</summary>
    float Time { get; set; }

    /// <summary>Whether the music source loops.</summary>
    bool Loop { get; set; }

    /// <summary>Puts a song's music on the source (loading the clip when the handle holds none yet).</summary>
    void SetClip(SongAudio audio);

    /// <summary>Stops the source itself (the sound manager's state is not touched).</summary>
    void Stop();

    /// <summary>The sound manager's StopMusic().</summary>
    void StopMusic();

    /// <summary>The sound manager's PlayMusic(clip, loop).</summary>
    void PlayMusic(SongAudio audio, bool loop);
}
