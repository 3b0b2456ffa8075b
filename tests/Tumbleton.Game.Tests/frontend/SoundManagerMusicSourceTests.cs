/*
 * Plays songs through SoundManager's music source, taking each clip from a SongAudio handle with
 * LoadSongClip. GameWorld supplies the manager and a host that steps 0.02 seconds a frame, and
 * time passes only when a test steps that host.
 */
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The music source as the run uses it directly: positions kept through a stop, a song's clip from its handle.</summary>
public sealed class SoundManagerMusicSourceTests : IDisposable
{
    private readonly GameWorld world = new(0.02f);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_continue_resumes_the_song_where_the_run_set_the_position_while_stopped()
    {
        var manager = world.Sound();
        var music = manager.bgmSource!;
        // Five silent seconds at 8000 samples a second. The handle already holds its clip, so no
        // file is needed.
        var song = new SongAudio("song.wav") { Clip = AudioClip.CreateSilent("song", 5 * 8000, 1, 8000) };
        music.Clip = SoundManager.LoadSongClip(song);
        music.Loop = false;
        manager.StopMusic();
        manager.PlayMusic(SoundManager.LoadSongClip(song), true);
        Assert.Equal(SoundManager.PlayingState.Playing, manager.musicState);
        Assert.True(music.Loop);
        world.Host.RunSeconds(1f);
        Assert.InRange(music.Time, 0.9f, 1.1f);

        // the death and the continue: stop the source, set the resume point, start the same song again
        music.Stop();
        // Set while the source is stopped; StopMusic and PlayMusic with the same clip must both
        // leave it alone. A rewind would put the time near 0 after the step, not just past 2.5.
        music.Time = 2.5f;
        music.Clip = SoundManager.LoadSongClip(song);
        manager.StopMusic();
        manager.PlayMusic(SoundManager.LoadSongClip(song), true);
        world.Host.Step();
        Assert.InRange(music.Time, 2.5f, 2.6f);
    }

    [Fact]
    public void A_destroyed_manager_is_no_longer_the_instance()
    {
        var manager = world.Sound();
        world.Host.Step();
        Assert.Same(manager, SoundManager.Instance);

        EngineObject.Destroy(manager.SceneObject);
        // The instance is checked only after a frame, in which the destruction takes effect.
        world.Host.Step();
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void Music_that_was_not_made_ready_is_logged_and_leaves_the_source_without_a_clip()
    {
        var manager = world.Sound();
        var lines = new List<string>();
        Log.LineWritten += Collect;
        try
        {
            // Neither a clip in the handle nor music under this name: LoadSongClip must log the
            // name and give null instead of throwing.
            manager.bgmSource!.Clip = SoundManager.LoadSongClip(new SongAudio("no-such-song.ogg"));
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        Assert.Null(manager.bgmSource.Clip);
        Assert.Equal(0f, manager.bgmSource.Time);
        Assert.Contains(lines, l => l.Contains("no-such-song.ogg", StringComparison.Ordinal));

        void Collect(LogLevel level, string line) => lines.Add(line);
    }
}
