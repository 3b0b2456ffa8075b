using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

/// <summary>One clock says what time it is in the song: the music less the offset its run started with, and a tap's real moment in song time and back.</summary>
public sealed class SongClockTests
{
    private const string TenBeats = "1#2#3#4#5#6#7#8#9#10";

    [Theory]
    [InlineData(0, 3.25f)]
    [InlineData(200, 3.05f)]
    [InlineData(-120, 3.37f)]
    public void A_run_reads_the_music_earlier_by_the_offset_it_started_with_until_the_next_run(int offsetMs, float expected)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", TenBeats), 1.0f);
        GameSettings.AudioOffsetMs = offsetMs;
        world.GoLive(gm);
        world.SetMusic(3.25f);
        Assert.Equal(expected, GameManager.MusicTime, 4);
        Assert.Equal(3.25f, GameManager.SoundTime, 4);

        GameSettings.AudioOffsetMs = offsetMs + 100; // changed during the run, and kept through its continue
        gm.GameState = GameState.PreGameOver;
        gm.GameState = GameState.Playing;
        Assert.Equal(expected, GameManager.MusicTime, 4);
        Assert.Equal(offsetMs, GameManager.Clock.OffsetMs);

        gm.GameState = GameState.GameOver;
        gm.GameState = GameState.Playing; // a restart is a new run
        Assert.Equal(expected - 0.1f, GameManager.MusicTime, 4);
        Assert.Equal(3.25f, GameManager.SoundTime, 4);
    }

    [Fact]
    public void A_replay_runs_with_its_own_offset_and_its_record_keeps_it()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", TenBeats), 1.0f);
        var log = new SceneObject("RunLog").AddComponent<RunLog>();
        GameSettings.AudioOffsetMs = 0;
        GameSettings.OffsetForRun = 80;
        world.GoLive(gm);
        GameSettings.OffsetForRun = null; // the replay ends its hold at once: its run still reads it

        world.SetMusic(2f);
        Assert.Equal(1.92f, GameManager.MusicTime, 4);
        Assert.Equal(80, log.Current!.AudioOffsetMs);
    }

    [Fact]
    public void The_raw_time_is_the_source_s_own_and_nothing_plays_at_0()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        AudioSource? source = null;
        var clock = new SongClock(() => source, 300);
        Assert.Equal(0f, clock.Time);
        Assert.Equal(0f, clock.SoundTime);

        source = Playing(host, at: 4f);
        Assert.Equal(source.Time, clock.SoundTime);
        Assert.Equal(source.Time - 0.3f, clock.Time, 5);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.1, 0.1)]
    [InlineData(0.25, 0.25)]
    [InlineData(0.6, SongClock.MaxTapAge)] // a stamp from a stalled frame counts as the oldest a tap can be
    [InlineData(-0.05, 0.0)] // one from the future: now
    public void A_tap_s_real_moment_is_its_age_before_the_song_s_time_now_and_back(double age, double counted)
    {
        var host = new HeadlessHost(1f / 60f, 1);
        var source = Playing(host, at: 10f);
        var clock = new SongClock(() => source, 40);
        double now = Time.RealClock.Now;

        double song = clock.SongTimeAt(now - age);

        Assert.Equal(clock.Time - counted, song, 6);
        Assert.Equal(now - counted, clock.RealTimeAt((float)song), 4);
        Assert.Equal(now + 0.5, clock.RealTimeAt(clock.Time + 0.5f), 4);
    }

    [Fact]
    public void Across_frames_the_song_s_time_and_the_real_clock_move_together()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        var source = Playing(host, at: 1f);
        var clock = new SongClock(() => source, 100);
        double meant = clock.RealTimeAt(clock.Time + 0.5f);

        host.Run(30); // half a second

        Assert.Equal(Time.RealClock.Now, meant, 2);
        Assert.Equal(clock.Time, clock.SongTimeAt(meant), 2);
    }

    private static AudioSource Playing(HeadlessHost host, float at)
    {
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.CreateSilent("music", 8000 * 60, 1, 8000);
        source.Play();
        source.Time = at;
        host.Step();
        return source;
    }
}
