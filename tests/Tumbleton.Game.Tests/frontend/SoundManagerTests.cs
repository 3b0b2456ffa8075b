/*
 * Checks SoundManager's effects, switches and music on a headless host with frames of 0.02
 * seconds. Effects are judged by their play count, by the mixer's voice count and by the level of
 * the mixed output, for which clips of constant level are used. The switches are judged by the
 * values saved in a temporary preference file and by the static change events, which the fixture
 * counts in its own fields. Manager builds the object and runs its first frame, so stored
 * preferences have to be written before it is called.
 */
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Game.Tests.frontend;

public sealed class SoundManagerTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly string dir = Directory.CreateTempSubdirectory("tumbleton-sound-").FullName;
    private readonly HeadlessHost host;
    /// <summary>
    /// The counters and last values are filled by the event handlers; tests set the counters back
    /// to zero where start-up or earlier steps should not count.
    /// </summary>
    private int musicEvents;
    private int soundEvents;
    private bool lastMusic;
    private bool lastSound;

    public SoundManagerTests()
    {
        host = new HeadlessHost(Dt);
        Prefs.Store = new PrefsStore(PrefsPath);
        // The events are static and would keep this instance subscribed, so Dispose has to remove
        // both handlers.
        SoundManager.MusicStatusChanged += OnMusic;
        SoundManager.SoundStatusChanged += OnSound;
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        SoundManager.MusicStatusChanged -= OnMusic;
        SoundManager.SoundStatusChanged -= OnSound;
        Prefs.Store = new PrefsStore(Path.Combine(dir, "closed.json"));
        Directory.Delete(dir, recursive: true);
    }

    private void OnMusic(bool on)
    {
        musicEvents++;
        lastMusic = on;
    }

    private void OnSound(bool on)
    {
        soundEvents++;
        lastSound = on;
    }

    /// <summary>A manager with its three sources, started (its first frame has run).</summary>
    private SoundManager Manager(bool special = true)
    {
        var o = new SceneObject("SoundManager");
        var manager = o.AddComponent<SoundManager>();
        manager.bgmSource = o.AddComponent<AudioSource>();
        manager.sfxSource = o.CreateChild("sfx").AddComponent<AudioSource>();
        // May be left null, to test a manager that has only the effects source.
        manager.specialSfxSource = special ? o.CreateChild("special").AddComponent<AudioSource>() : null;
        host.Step();
        return manager;
    }

    /// <summary>A mono clip of constant level.</summary>
    private static AudioClip Constant(float seconds, float level = 0.05f)
    {
        var data = new float[(int)(seconds * AudioSystem.DefaultSampleRate)];
        Array.Fill(data, level);
        return AudioClip.Create("constant", data, 1, AudioSystem.DefaultSampleRate);
    }

    /// <summary>
    /// Mean absolute value of 256 samples of the mixed output. For constant clips it grows in step
    /// with the summed volumes, so the ratio of two readings compares loudness.
    /// </summary>
    private static float OutputLevel()
    {
        var samples = new float[256];
        AudioSystem.GetOutputData(samples, 0);
        return samples.Average(MathF.Abs);
    }

    [Theory]
    [InlineData(7, 7, 7)]
    [InlineData(8, 7, 7)] // the eighth overlapping play is dropped
    [InlineData(12, 7, 7)]
    [InlineData(3, 2, 2)]
    public void Overlapping_plays_of_one_effect_are_capped(int plays, int cap, int heard)
    {
        var manager = Manager();
        manager.maxSimultaneousSounds = cap;
        var sound = new SoundManager.Sound(Constant(1f));
        int voices = AudioSystem.Current.VoiceCount;
        for (int i = 0; i < plays; i++)
        {
            manager.PlaySound(sound, false, true, 1);
        }

        Assert.Equal(heard, sound.simultaneousPlayCount);
        // Counted from the voices in use beforehand: a dropped play must not take a voice either.
        Assert.Equal(voices + heard, AudioSystem.Current.VoiceCount);
    }

    [Fact]
    public void A_slot_frees_after_seventy_percent_of_the_clip_and_effects_count_apart()
    {
        var manager = Manager();
        var sound = new SoundManager.Sound(Constant(1f));
        var other = new SoundManager.Sound(Constant(1f));
        // Seven plays fill the default cap, and the other effect must still get through because
        // each Sound keeps its own count.
        for (int i = 0; i < 7; i++)
        {
            manager.PlaySound(sound, false, true, 1);
        }

        manager.PlaySound(other, false, true, 1);
        Assert.Equal(1, other.simultaneousPlayCount);

        // The clip lasts one second, so its slots free at 0.7 seconds. 0.66 is just before that,
        // and the 0.06 added below makes 0.72, just after.
        host.RunSeconds(0.66f);
        manager.PlaySound(sound, false, true, 1);
        Assert.Equal(7, sound.simultaneousPlayCount); // still inside the window: dropped

        host.RunSeconds(0.06f);
        // All seven started in the same frame, so their slots free together.
        Assert.Equal(0, sound.simultaneousPlayCount);
        Assert.Equal(0, other.simultaneousPlayCount);
        manager.PlaySound(sound, false, true, 1);
        Assert.Equal(1, sound.simultaneousPlayCount);
    }

    [Theory]
    [InlineData(true, 1, 1f)]
    [InlineData(true, 2, 1.5f)] // full scale, then one half
    [InlineData(true, 3, 1.8333f)] // ... then one third
    [InlineData(false, 3, 3f)]
    public void Overlapping_copies_play_quieter_when_the_volume_scales(bool autoScale, int copies, float loudness)
    {
        var manager = Manager();
        var solo = new SoundManager.Sound(Constant(2f));
        // One copy alone gives the reading that the others are divided by.
        manager.PlaySound(solo, false, autoScale, 1);
        host.Run(3);
        float one = OutputLevel();
        Assert.True(one > 0f);
        // The reference is stopped and a few frames run, so that it does not add to the next
        // reading.
        manager.sfxSource!.Stop();
        host.Run(3);

        // A new Sound starts with no copies playing, so its first one is at full volume.
        var sound = new SoundManager.Sound(Constant(2f));
        for (int i = 0; i < copies; i++)
        {
            manager.PlaySound(sound, false, autoScale, 1);
        }

        host.Run(3);
        Assert.Equal(loudness, OutputLevel() / one, 2);
    }

    [Theory]
    [InlineData(true, true, true)] // special effects go to the special source
    [InlineData(false, true, false)]
    [InlineData(true, false, false)] // without a special source they use the effects source
    public void Special_effects_use_the_special_source_when_there_is_one(bool isSpecial, bool hasSpecial, bool heardWithEffectsMuted)
    {
        var manager = Manager(hasSpecial);
        // With only the effects source muted, whatever is still heard must have gone through the
        // special source.
        manager.sfxSource!.Mute = true;
        manager.PlaySound(new SoundManager.Sound(Constant(1f)), isSpecial, true, 1);
        host.Run(3);
        Assert.Equal(heardWithEffectsMuted, OutputLevel() > 0f);
    }

    [Fact]
    public void A_stored_sound_switch_off_mutes_both_effect_sources_from_the_first_frame()
    {
        // Written before the manager exists, because it reads the switch when it starts.
        Prefs.SetInt("SoundPreference", 0);
        var manager = Manager();
        Assert.True(manager.sfxSource!.Mute);
        Assert.True(manager.specialSfxSource!.Mute);
        // Taking over the stored value is not a change, so no event is raised.
        Assert.Equal(0, soundEvents);

        // muted effects still run and count
        var sound = new SoundManager.Sound(Constant(1f));
        manager.PlaySound(sound, false, true, 1);
        Assert.Equal(1, sound.simultaneousPlayCount);

        manager.SetSoundOn(true);
        // The repeated call changes nothing, so the count stays at one event.
        manager.SetSoundOn(true);
        Assert.False(manager.sfxSource.Mute);
        Assert.False(manager.specialSfxSource.Mute);
        Assert.Equal(1, soundEvents);
        Assert.True(lastSound);
    }

    [Theory]
    [InlineData(null, false, 1, 0)]
    [InlineData(null, true, 0, 1)] // missing means on
    [InlineData(0, false, 0, 0)]
    [InlineData(0, true, 1, 1)]
    [InlineData(1, false, 1, 0)]
    public void The_switches_persist_and_raise_only_on_a_change(int? stored, bool isOn, int events, int persisted)
    {
        if (stored is int s)
        {
            Prefs.SetInt("MusicPreference", s);
            Prefs.SetInt("SoundPreference", s);
        }

        var manager = Manager();
        musicEvents = soundEvents = 0;
        manager.SetMusicOn(isOn);
        manager.SetSoundOn(isOn);
        Prefs.Save();

        Assert.Equal(events, musicEvents);
        Assert.Equal(events, soundEvents);
        // A second store opened on the same file shows that the values reached the disk; the
        // default of -1 would reveal one that was never written.
        var reopened = new PrefsStore(PrefsPath);
        Assert.Equal(persisted, reopened.GetInt("MusicPreference", -1));
        Assert.Equal(persisted, reopened.GetInt("SoundPreference", -1));
        Assert.Equal(!isOn, manager.IsMusicOff());
        Assert.Equal(!isOn, manager.IsSoundOff());
        Assert.Equal(!isOn, manager.sfxSource!.Mute);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void IsMuted_reads_the_mute_preference(int? stored, bool muted)
    {
        if (stored is int s)
        {
            Prefs.SetInt("MutePreference", s);
        }

        Assert.Equal(muted, Manager().IsMuted());
    }

    [Fact]
    public void Switching_music_off_leaves_it_playing_but_toggling_pauses_and_resumes_with_an_event_each_time()
    {
        var manager = Manager();
        manager.PlayMusic(Constant(10f), true);
        // SetMusicOn changes the preference and leaves the playing source alone, while ToggleMusic
        // below also pauses or resumes it.
        manager.SetMusicOn(false);
        Assert.True(manager.bgmSource!.IsPlaying);
        Assert.Equal(SoundManager.PlayingState.Playing, manager.musicState);

        manager.SetMusicOn(true);
        musicEvents = 0;
        manager.ToggleMusic();
        Assert.Equal((1, false), (musicEvents, lastMusic));
        Assert.Equal(SoundManager.PlayingState.Paused, manager.musicState);
        Assert.False(manager.bgmSource.IsPlaying);
        // Toggling saves the preference too, so the pause and the stored 0 go together.
        Assert.Equal(0, Prefs.GetInt("MusicPreference", -1));

        manager.ToggleMusic();
        Assert.Equal((2, true), (musicEvents, lastMusic));
        Assert.Equal(SoundManager.PlayingState.Playing, manager.musicState);
        Assert.True(manager.bgmSource.IsPlaying);
        Assert.Equal(1, Prefs.GetInt("MusicPreference", -1));

        manager.StopMusic();
        // The switch goes from on to off, which makes the third event, and there is no playback
        // left to pause.
        manager.ToggleMusic(); // music on, stopped: only the state and the event change
        Assert.Equal(3, musicEvents);
        Assert.False(manager.bgmSource.IsPlaying);
    }

    [Theory]
    [InlineData("", SoundManager.PlayingState.Stopped, false)]
    [InlineData("play", SoundManager.PlayingState.Playing, true)]
    [InlineData("play pause", SoundManager.PlayingState.Paused, false)]
    [InlineData("play pause pause", SoundManager.PlayingState.Paused, false)]
    [InlineData("play pause resume", SoundManager.PlayingState.Playing, true)]
    [InlineData("play resume", SoundManager.PlayingState.Playing, true)] // resume while playing: nothing
    [InlineData("pause", SoundManager.PlayingState.Stopped, false)] // pause while stopped: nothing
    [InlineData("play stop", SoundManager.PlayingState.Stopped, false)]
    [InlineData("play stop resume", SoundManager.PlayingState.Playing, false)] // unpausing a stopped source does not restart it
    [InlineData("play pause stop", SoundManager.PlayingState.Stopped, false)]
    public void The_music_operations_follow_their_state(string operations, SoundManager.PlayingState state, bool audible)
    {
        var manager = Manager();
        // Dropping empty entries lets the "" row run no operation and check the starting state.
        foreach (var op in operations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case "play": manager.PlayMusic(Constant(10f), true); break;
                case "pause": manager.PauseMusic(); break;
                case "resume": manager.ResumeMusic(); break;
                case "stop": manager.StopMusic(); break;
            }

            // A frame after each operation lets the engine act on it before the next one comes.
            host.Step();
        }

        Assert.Equal(state, manager.musicState);
        Assert.Equal(audible, manager.bgmSource!.IsPlaying);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_music_of_the_first_plays_on_across_a_scene_load()
    {
        var loop = host.Loop;
        loop.Scenes.Register(0, "First", _ => { });
        // The second scene brings a bare manager of its own, which has to find the first one and
        // give way.
        loop.Scenes.Register(1, "Second", _ => new SceneObject("SoundManager").AddComponent<SoundManager>());
        // Loaded before the first manager is made, so that manager belongs to this scene and has
        // to survive the next load.
        loop.Scenes.LoadNow(0);
        var first = Manager();
        first.PlayMusic(Constant(10f), true);
        host.Run(10);
        // Read after ten frames, 0.2 seconds into the song; a later position after the load shows
        // that the music ran on.
        float before = first.bgmSource!.Time;

        loop.Scenes.LoadNow(1);
        host.Run(10);

        Assert.Same(first, SoundManager.Instance);
        // Only one manager is left, and the check above shows that it is the first.
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
        Assert.True(first.bgmSource.IsPlaying);
        Assert.True(first.bgmSource.Time > before);
    }
}
