/*
 * Plays complete bot runs from the game's own start-up to a recorded result and checks outcome,
 * deaths and score. Each test goes through Play, which resets the process state, installs a
 * two-song catalogue and fresh preferences, then steps a headless host until RunRecorder holds a
 * result. Dispose clears the shared songs, the time step and the temporary folder.
 */
using Tumbleton.Assets;
using Tumbleton.Autoplay;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Game.Tests.Assets;

/// <summary>Whole headless runs of a map scene driven by the autoplay bot, on a short fixture song.</summary>
public sealed class MapRunTests : IDisposable
{
    // a 14 s song: a level about every 0.9 s, with one 1.5 s pause, as the shipped charts have
    private const string ShortBeats = "1.2#2.1#3#3.9#4.8#5.7#6.6#8.1#9#9.9#10.8#11.7#12.6#13.5";
    /// <summary>
    /// 2400 frames are 40 s of game time, well past the last beat at 13.5 s.
    /// </summary>
    private const int FrameLimit = 60 * 40;

    /// <summary>
    /// Only the path is made here; Play creates the folder, which is why Dispose checks that it
    /// exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tumbleton-map-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DataSong.Forget();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("city")]
    [InlineData("galaxy")]
    public void TheBotWinsAShortSong(string map)
    {
        var result = Play(map, seed: 7, configure: null);

        Assert.Equal("victory", result.Outcome);
        Assert.Equal(0, result.Deaths);
        // one point per level passed: the first level and every scheduled one above it
        Assert.True(result.Score >= 12, "score " + result.Score);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRun()
    {
        var first = Play("city", seed: 3, configure: null);
        var second = Play("city", seed: 3, configure: null);

        Assert.Equal(first, second);
    }

    /// <summary>
    /// With the largest possible lead demanded, the bot never finds a moment to jump.
    /// </summary>
    [Fact]
    public void AJellyThatNeverJumpsIsCaughtByTheWater()
    {
        var result = Play("city", seed: 7, configure: bot => bot.minLead = float.MaxValue);

        Assert.Equal("gameover", result.Outcome);
        Assert.Equal(1, result.Deaths);
        Assert.Equal(1, result.Score); // only the first level, which closes under the resting jelly
    }

    private RunResult Play(string map, int seed, Action<AutoplayBot>? configure)
    {
        var host = new HeadlessHost(1f / 60f, seed);
        Directory.CreateDirectory(folder);
        // A new file name for each call keeps a second run in the same test from inheriting the
        // first one's progress.
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs-" + Guid.NewGuid().ToString("N") + ".json")) { AutoSaveDelay = double.MaxValue };
        TumbletonGame.ResetProcessState();
        DataSong.Shared = new DataSong
        {
            songs =
            [
                new Song { id = 0, s_Name = "Zero", s_TimeBeat = "1#2#3#4#5#6#7#8#9#10", audio = new SongAudio("missing0.wav") },
                new Song { id = 1, s_Name = "Short", s_TimeBeat = ShortBeats, audio = new SongAudio("missing1.wav") },
            ],
        };
        var options = new LaunchOptions { Headless = true, Autoplay = true, Song = 1, Map = map };
        TumbletonGame.Register(host.Loop, options);
        TumbletonGame.Start(host.Loop, options);
        bool configured = false;
        // The bot isn't there until its scene has opened, so it is looked for before each frame.
        // The flag makes sure it is configured once only.
        host.Run(FrameLimit, () =>
        {
            if (!configured && EngineObject.FindObjectOfType<AutoplayBot>() is { } bot)
            {
                configured = true;
                configure?.Invoke(bot);
            }

            return RunRecorder.Last is not null;
        });
        // Checked before the result, so a run that logged errors fails even if it reached an
        // outcome.
        Assert.Equal(0, host.Loop.ErrorCount);
        return RunRecorder.Last ?? throw new Xunit.Sdk.XunitException("the run did not end within " + FrameLimit + " frames");
    }
}
