using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.Support;

/// <summary>A music source whose position the test sets; it keeps its position through stop and clip changes, as the real one must.</summary>
internal sealed class FakeMusic : IRunMusic
{
    public float Time { get; set; }

    public bool Loop { get; set; }

    public bool Playing { get; private set; }

    public SongAudio? Clip { get; private set; }

    public List<string> Calls { get; } = new();

    public void SetClip(SongAudio audio)
    {
        Clip = audio;
        Calls.Add("SetClip");
    }

    public void Stop()
    {
        Playing = false;
        Calls.Add("Stop");
    }

    public void StopMusic()
    {
        Playing = false;
        Calls.Add("StopMusic");
    }

    public void PlayMusic(SongAudio audio, bool loop)
    {
        Clip = audio;
        Loop = loop;
        Playing = true;
        Calls.Add("PlayMusic");
    }
}
