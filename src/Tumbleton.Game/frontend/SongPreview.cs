namespace Tumbleton.Frontend;

/// <summary>
/// A disc's preview: the song's music goes on the music source as soon as it is made (songs are rendered on this
/// machine, so a disc pressed early waits for it). The screen that owns the disc calls <see cref="Update"/> every frame.
/// </summary>
internal sealed class SongPreview
{
    private Song? pending;
    private bool? loop;

    /// <summary>Previews <paramref name="song"/> now or once its music is made; <paramref name="looping"/> sets the source's looping (null leaves it).</summary>
    public void Play(Song song, bool? looping)
    {
        pending = song;
        loop = looping;
        Update();
    }

    /// <summary>Forgets a preview still waiting for its music (the screen is about to play something else).</summary>
    public void Cancel() => pending = null;

    public void Update()
    {
        if (pending is null)
        {
            return;
        }

        var clip = SongPreparation.MadeMusic(pending);
        var source = SoundManager.Instance?.bgmSource;
        if (clip is null || source is null)
        {
            return;
        }

        pending = null;
        source.Clip = clip;
        if (loop is bool looping)
        {
            source.Loop = looping;
        }

        source.Play();
    }
}
