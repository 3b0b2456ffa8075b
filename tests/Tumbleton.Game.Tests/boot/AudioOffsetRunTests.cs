using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.boot;

/// <summary>A player whose sound comes late taps late; the calibrated offset puts their taps back on the beat.</summary>
[Trait("Speed", "Slow")]
public sealed class AudioOffsetRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-offset-run-").FullName;

    public void Dispose()
    {
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Directory.Delete(folder, true);
    }

    // the beat bot hears the music 200 ms late (it taps by the music source's clock, 200 ms after each beat, with a
    // person's 60 ms spread): past the late edge of the winning window, and back on the beat with the offset
    [Theory]
    [InlineData(0, "gameover")]
    [InlineData(200, "victory")]
    public void A_bot_tapping_200_ms_late_wins_with_an_offset_of_200_ms_and_loses_without(int offsetMs, string outcome)
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        GameSettings.AudioOffsetMs = offsetMs;
        var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Bot = BotKind.Beat, BotOffsetMs = 200, BotJitterMs = 60, Seed = 7, Song = 0, Map = "city" });
        PlatformFiles.Root = folder;
        Assert.True(run.WaitForSong(), run.Failure);
        for (int frame = 0; frame < 60 * 60 * 3 && run.Step(); frame++)
        {
        }

        Assert.Equal(outcome, run.Result?.Outcome);
    }
}
