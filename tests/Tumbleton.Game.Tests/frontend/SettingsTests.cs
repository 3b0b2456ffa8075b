/*
 * Tests the audio offset calibration, the stored sound and window settings, and the settings
 * panel. The calibration is checked as bare arithmetic on OffsetCalibration and then through
 * CalibrationPanel, with taps fed into Input.Next frame by frame. The constructor points the
 * static Prefs.Store at a file in a temporary folder, which GameSettings works on. Tests that need
 * frames create a HeadlessHost first and call Step to let queued input take effect.
 */
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Game.Tests.frontend;

public sealed class SettingsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-settings-").FullName;

    public SettingsTests()
    {
        // With this delay no timed save comes due during a test; the one that needs the file on
        // disk calls Prefs.Save itself.
        Prefs.Store = new PrefsStore(Path.Combine(root, "prefs.json")) { AutoSaveDelay = double.MaxValue };
    }

    public void Dispose()
    {
        GameProcess.Reset();
        // The window test leaves its fake in this static property, so it is cleared for the tests
        // that follow.
        Screen.Window = null;
        Directory.Delete(root, recursive: true);
    }

    // taps as errors (ms) around clicks 0.6 s apart from 2.9 s; the offset is the median, the spread the median
    // absolute deviation, which one wild tap barely moves (400 ms late is the next click's, 200 ms early)
    [Theory]
    [InlineData(new double[] { 80, 80, 80, 80, 80, 80, 80, 80 }, 80, 0.0)]
    [InlineData(new double[] { -20, -10, 0, 10, 20, 30, 40, 250 }, 15, 20.0)]
    [InlineData(new double[] { 100, 120, 90, 110, 105, 95, 115, 85, 400 }, 100, 10.0)]
    public void The_offset_is_the_median_of_the_taps_errors(double[] errors, int offset, double spread)
    {
        // In the second case the middle errors are 10 and 20, so the offset is 15; the distances
        // from 15 sort to 5, 5, 15, 15, 25, 25, 35, 235, whose middle pair gives a spread of 20.
        var calibration = new OffsetCalibration(2.9, 0.6, 16);
        for (int i = 0; i < errors.Length; i++)
        {
            // In the third case the last tap comes at 2.9 + 4.8 + 0.4 = 8.1 s, nearer to click 9
            // at 8.3 s, so it counts as -200 ms. The nine sorted errors then start -200, 85, 90,
            // 95, 100, which puts 100 in the middle.
            calibration.Tap(2.9 + i * 0.6 + errors[i] / 1000.0);
        }

        Assert.Equal(offset, calibration.OffsetMs);
        Assert.Equal(spread, calibration.SpreadMs!.Value, 6);
    }

    [Fact]
    public void Taps_that_belong_to_no_click_or_to_a_tapped_one_do_not_count_and_too_few_offer_nothing()
    {
        var calibration = new OffsetCalibration(2.9, 0.6, 16);

        Assert.False(calibration.Tap(2.0)); // before the first click's half gap
        // The last of the 16 clicks is at 11.9 s and its half gap ends at 12.2 s; this tap comes
        // at 12.5 s.
        Assert.False(calibration.Tap(2.9 + 16 * 0.6)); // after the last one's
        // 3.5 s is click 1, counting from 0, so the tap is kept with an error of 50 ms.
        Assert.True(calibration.Tap(3.5 + 0.05));
        Assert.False(calibration.Tap(3.5 + 0.1)); // the same click again
        Assert.Equal([(1, 50.0)], calibration.Taps.Select(t => (t.Click, Math.Round(t.ErrorMs, 6))));
        // Too few taps give null and not 0, which would read as a measured offset.
        Assert.Null(calibration.OffsetMs);
        Assert.False(calibration.Enough);
    }

    [Fact]
    public void A_calibration_with_taps_80_ms_late_offers_80_and_using_it_stores_it()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        var panel = CalibrationPanel.Show();
        var source = panel.Source!;
        // a tap in the frame after each click heard 80 ms late, timed by when it happened (between frames)
        int next = 0;
        for (int frame = 0; frame < 60 * 15 && CalibrationPanel.Open is not null && panel.Result.Length == 0; frame++)
        {
            double click = CalibrationPanel.FirstClick + next * CalibrationPanel.Interval + 0.080;
            // The count-in's clicks are tapped as well, so that the test can show they are left
            // out of the result.
            if (next < CalibrationPanel.CountIn + CalibrationPanel.Counted && source.Time >= click)
            {
                // The loop notices a due tap up to a frame late, about 17 ms. Taking that excess
                // off the clock keeps the tap 80 ms after its click; without it the measured
                // offset would drift upwards.
                Input.Next.AddTap(Time.RealClock.Now - (source.Time - click), pointer: false);
                next++;
            }

            host.Step();
        }

        Assert.Equal(CalibrationPanel.Counted, panel.Calibration.Taps.Count); // the count-in's taps are not counted
        Assert.InRange(panel.Calibration.OffsetMs!.Value, 78, 82);
        Assert.StartsWith("Offset +8", panel.Result, StringComparison.Ordinal);

        panel.UseOffset();
        Assert.InRange(GameSettings.AudioOffsetMs, 78, 82);
        Assert.Null(CalibrationPanel.Open);
    }

    [Fact]
    public void Music_off_mutes_the_music_at_once_and_the_switches_and_volumes_come_back_at_launch()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        var sound = SoundWithSources();
        host.Step();

        GameSettings.MusicOn = false;
        GameSettings.MusicVolume = 0.4f;
        GameSettings.SoundVolume = 0.7f;
        // No frame has been stepped since the settings changed, so they must reach the live
        // sources directly.
        Assert.True(sound.bgmSource!.Mute);
        Assert.Equal((0.4f, 0.7f), (sound.bgmSource.Volume, sound.sfxSource!.Volume));

        // the next launch: a new sound manager over the same preferences
        Prefs.Save();
        // The order matters: the save above puts the values on disk, the reset ends the first
        // game, and the new store then reads them back from the same file.
        GameProcess.Reset();
        Prefs.Store = new PrefsStore(Path.Combine(root, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        host = new HeadlessHost(1f / 60f, 1);
        var again = SoundWithSources();
        host.Step();
        Assert.True(again.bgmSource!.Mute);
        Assert.Equal((0.4f, 0.7f), (again.bgmSource.Volume, again.sfxSource!.Volume));

        GameSettings.MusicOn = true;
        Assert.False(again.bgmSource.Mute);
    }

    /// <summary>
    /// A null expected size means that Resize was not called. Stored full screen takes precedence
    /// over the stored size, so the first case resizes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, true, "1600x900", true, null)]
    [InlineData(false, false, "1600x900", false, "1600x900")]
    [InlineData(true, true, "1600x900", false, null)] // the command line chose the window
    [InlineData(false, false, "12x9", false, null)] // a stored size no window can have
    public void The_stored_window_comes_back_at_launch_unless_the_command_line_chose_one(bool chosen, bool fullScreen, string size, bool expectFull, string? expectSize)
    {
        Prefs.SetInt(GameSettings.FullScreenKey, fullScreen ? 1 : 0);
        Prefs.SetString(GameSettings.WindowSizeKey, size);
        var window = new FakeWindow(chosen);
        Screen.Window = window;

        GameSettings.ApplyWindow();

        Assert.Equal(expectFull, window.FullScreen);
        Assert.Equal(expectSize, window.Size);
    }

    [Fact]
    public void The_settings_rows_change_what_they_say_and_the_bot_row_is_for_testers_only()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        var panel = SettingsPanel.Show();
        host.Step();

        panel.Find("AudioOffsetUp").Click();
        panel.Find("AudioOffsetUp").Click();
        panel.Find("Music").Click();
        host.Step();

        // Two clicks from 0 make 10, so one click is worth 5 ms.
        Assert.Equal(10, GameSettings.AudioOffsetMs);
        Assert.Contains("Audio offset: +10 ms", panel.Lines);
        Assert.Contains("Music: off", panel.Lines);
        Assert.DoesNotContain(panel.Lines, l => l.StartsWith("Bot", StringComparison.Ordinal));
        // Asking for the panel while it is open returns the open one and does not stack a second.
        Assert.Same(panel, SettingsPanel.Show());
    }

    [Fact]
    public void The_Escape_that_closes_the_settings_is_theirs_until_it_is_released()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        SettingsPanel.Show();
        host.Step();

        // a held key lasts several frames: the screens under the panel quit on a held Escape
        Input.Next[Key.Escape] = true;
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step();
            // Input.Next still holds the key down here; the press stays hidden from GetKey for as
            // long as it lasts.
            Assert.False(Input.GetKey(Key.Escape), "frame " + frame);
        }

        Assert.Null(SettingsPanel.Open);
        Input.Next[Key.Escape] = false;
        // A frame has to see the key up. Without this step the release and the new press would
        // merge into one long hold.
        host.Step();
        Input.Next[Key.Escape] = true; // a new press after the release is the screen's again
        host.Step();
        Assert.True(Input.GetKey(Key.Escape));
    }

    /// <summary>
    /// Both sources are attached before the caller's first Step, so the manager has them in its
    /// first frame.
    /// </summary>
    private static SoundManager SoundWithSources()
    {
        var sound = new SceneObject("Sound").AddComponent<SoundManager>();
        sound.bgmSource = sound.SceneObject.AddComponent<AudioSource>();
        sound.sfxSource = sound.SceneObject.AddComponent<AudioSource>();
        return sound;
    }

    /// <summary>
    /// Records what ApplyWindow asks for: Size stays null until Resize is called, and the
    /// constructor argument plays the launcher's choice.
    /// </summary>
    private sealed class FakeWindow(bool chosen) : IWindowControl
    {
        public bool FullScreen { get; set; }

        public bool SizeChosenByLauncher => chosen;

        public string? Size { get; private set; }

        public void Resize(int width, int height) => Size = width + "x" + height;
    }
}
