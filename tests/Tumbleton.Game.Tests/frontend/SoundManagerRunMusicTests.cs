/*
 * Drives SoundManager through RunHooks, the static hooks for music and the coin sound, instead of
 * calling the manager directly. Manager builds the object with its sources and steps one frame,
 * after which the hooks must be in place. Because the hooks and the preference store are static,
 * the constructor and Dispose both reset them.
 */
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.frontend;

public sealed class SoundManagerRunMusicTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumbleton-runmusic-").FullName;
    private readonly HeadlessHost host = new(0.02f);

    public SoundManagerRunMusicTests()
    {
        Prefs.Store = new PrefsStore(Path.Combine(dir, "prefs.json"));
        // Clears hooks left by an earlier manager, so those a test finds come from its own.
        RunHooks.Clear();
    }

    public void Dispose()
    {
        RunHooks.Clear();
        Prefs.Store = new PrefsStore(Path.Combine(dir, "closed.json"));
        Directory.Delete(dir, recursive: true);
    }

    private SoundManager Manager()
    {
        var o = new SceneObject("SoundManager");
        var manager = o.AddComponent<SoundManager>();
        manager.bgmSource = o.AddComponent<AudioSource>();
        manager.sfxSource = o.AddComponent<AudioSource>();
        host.Step();
        return manager;
    }

    [Fact]
    public void A_continue_resumes_the_song_where_the_run_set_the_position_while_stopped()
    {
        var manager = Manager();
        var music = RunHooks.Music!;
        // The handle carries its clip, five silent seconds, so SetClip and PlayMusic need no file.
        var song = new SongAudio("song.wav") { Clip = AudioClip.CreateSilent("song", 5 * 8000, 1, 8000) };
        music.SetClip(song);
        music.Loop = false;
        music.StopMusic();
        music.PlayMusic(song, true);
        Assert.Equal(SoundManager.PlayingState.Playing, manager.musicState);
        Assert.True(manager.bgmSource!.Loop);
        host.RunSeconds(1f);
        Assert.InRange(music.Time, 0.9f, 1.1f);

        // the death and the continue: stop the source, set the resume point, start the same song again
        music.Stop();
        // The hook passes the position on to the stopped source, and SetClip, StopMusic and
        // PlayMusic must keep it. Starting over would leave the time near 0 after one step.
        music.Time = 2.5f;
        music.SetClip(song);
        music.StopMusic();
        music.PlayMusic(song, true);
        host.Step();
        Assert.InRange(music.Time, 2.5f, 2.6f);
    }

    [Fact]
    public void The_coin_hook_plays_the_coin_effect_and_a_destroyed_manager_unplugs()
    {
        var manager = Manager();
        // The effect is set after the manager has started, so the hook has to look it up when it
        // is called.
        manager.coin = new SoundManager.Sound(AudioClip.CreateSilent("coin", 800, 1, 8000));
        RunHooks.PlayCoinSound!();
        Assert.Equal(1, manager.coin.simultaneousPlayCount);

        EngineObject.Destroy(manager.SceneObject);
        // The hooks are emptied once the destruction has run its frame, so the run cannot call
        // into a dead manager.
        host.Step();
        Assert.Null(RunHooks.Music);
        Assert.Null(RunHooks.PlayCoinSound);
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void A_missing_music_file_is_logged_and_leaves_the_source_without_a_clip()
    {
        var manager = Manager();
        // Must return normally: the run goes on without music, and the position reads 0 with no
        // clip.
        RunHooks.Music!.SetClip(new SongAudio("no-such-song.ogg"));
        Assert.Null(manager.bgmSource!.Clip);
        Assert.Equal(0f, RunHooks.Music.Time);
    }
}
