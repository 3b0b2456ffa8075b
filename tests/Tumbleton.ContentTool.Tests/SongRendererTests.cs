/*
 * Renders MIDI to samples and judges the sound by numbers: peak, loudness over a window, length,
 * and equality of two renders. Short scores come from the Midi helper and full ones from Composer,
 * while Rms turns a stretch of samples into one loudness figure. Other tests cover the length
 * limit, which must refuse before memory is spent, and the bytes WavWriter makes.
 */
using Tumbleton.ContentTool.Composition;
using Tumbleton.Synth.Midi;
using Tumbleton.Synth;

namespace Tumbleton.ContentTool.Tests;

public class SongRendererTests
{
    private const int Rate = 22050;

    /// <summary>
    /// The first track only sets the tempo and fill writes the second. At 500,000 µs and 480 ticks
    /// a beat, one second is 960 ticks, which the tick values in the tests rely on.
    /// </summary>
    private static byte[] Midi(Action<MidiTrackBuilder> fill)
    {
        var conductor = new MidiTrackBuilder("c");
        conductor.Tempo(500_000);
        var track = new MidiTrackBuilder("t");
        fill(track);
        return MidiWriter.Write([conductor, track], 480);
    }

    /// <summary>
    /// The root of the mean square; an empty span counts as silence, because 0 / 0 would give NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> pcm)
    {
        var sum = 0.0;
        foreach (var s in pcm)
        {
            sum += s * s;
        }

        return pcm.Length == 0 ? 0 : Math.Sqrt(sum / pcm.Length);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_song_renders_to_finite_normalised_audio_that_sounds_throughout()
    {
        var song = Composer.Compose(SongPlans.Songs[0]);
        var pcm = SongRenderer.Render(song.Midi, Rate);

        Assert.All(pcm, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(pcm.Max(Math.Abs), 0.85f, 0.9f);
        var beats = song.ChartTicks[1].Select(t => t * song.SecondsPerTick).ToArray();
        Assert.True(pcm.Length >= beats[^1] * Rate, "the audio ends before the last beat");
        // no silent stretch from the first beat to the last
        for (var t = beats[0]; t + 2 < beats[^1]; t += 2)
        {
            Assert.True(Rms(pcm.AsSpan((int)(t * Rate), 2 * Rate)) > 0.01, $"silent around {t:F1} s");
        }

        Assert.Equal(pcm, SongRenderer.Render(song.Midi, Rate));
    }

    [Fact]
    public void Notes_on_a_channel_at_volume_zero_make_no_sound()
    {
        var pcm = SongRenderer.Render(Midi(t =>
        {
            // Controller 7 is channel volume, written ahead of the first note, which starts on the
            // same tick.
            t.Controller(0, 15, 7, 0);
            t.Note(0, 480, 15, 74, 100);
            t.Note(480, 480, 15, 50, 100);
        }), Rate);

        Assert.All(pcm, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void All_notes_off_releases_held_notes(bool allNotesOff)
    {
        var pcm = SongRenderer.Render(Midi(t =>
        {
            t.Program(0, 0, 80);
            t.NoteOn(0, 0, 69, 110);
            t.NoteOn(0, 0, 72, 110);
            if (allNotesOff)
            {
                t.AllNotesOff(480, 0);
            }

            // something later keeps the render going
            t.NoteOn(3840, 9, 42, 1);
        }), Rate);

        // Covers 1.5 s to 2 s. The release comes at tick 480, or 0.5 s, so the notes have had a
        // full second to fade, while the later note at tick 3840 (4 s) has not begun.
        var late = Rms(pcm.AsSpan(Rate * 3 / 2, Rate / 2));
        if (allNotesOff)
        {
            Assert.True(late < 1e-3, $"still sounding at {late}");
        }
        else
        {
            Assert.True(late > 0.05, $"a held note died away at {late}");
        }
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_loop_lasts_exactly_until_the_end_of_its_tracks()
    {
        var loop = SongRenderer.RenderLoop(Composer.ComposeLoop(SongPlans.MenuLoop, SongPlans.MenuLoopBars), Rate);

        // eight bars at 120 BPM
        Assert.Equal(16 * Rate, loop.Length);
        Assert.True(Rms(loop.AsSpan(0, Rate / 10)) > 0.01, "the loop's start carries no sound");
    }

    [Theory]
    [InlineData(2 * 3600, false)]
    [InlineData(24 * 3600, false)]
    [InlineData(2 * 3600, true)]
    [InlineData(24 * 3600, true)]
    public void Music_past_the_length_limit_is_refused_before_any_sample_buffer_is_made(int lateSeconds, bool loop)
    {
        // a short song whose one stray note (or, for a loop, its end of track) comes hours late; 120 BPM, 480 ticks a beat
        var late = lateSeconds * 2L * 480;
        var midi = Midi(t =>
        {
            t.Note(0, 480, 0, 60, 100);
            if (loop)
            {
                t.EndTick = late;
            }
            else
            {
                // Starts 480 ticks early so that the note ends exactly at late; both variants then
                // last lateSeconds and share one expected message.
                t.Note(late - 480, 480, 0, 62, 100);
            }
        });

        // Counts this thread only, so tests running in parallel don't add to the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<InvalidDataException>(() => loop ? SongRenderer.RenderLoop(midi, Rate) : SongRenderer.Render(midi, Rate));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal($"The music lasts {lateSeconds} s, longer than the 1200 s a song may last; it is not rendered.", refused.Message);
        // reading the small file costs kilobytes; a buffer for the whole length would be hundreds of megabytes
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated before the refusal");
    }

    [Fact]
    public void A_late_end_of_track_alone_does_not_stop_a_song_from_rendering()
    {
        var pcm = SongRenderer.Render(Midi(t =>
        {
            t.Note(0, 480, 0, 60, 100);
            t.EndTick = 24L * 3600 * 2 * 480;
        }), Rate);

        // The note ends at 0.5 s; the upper bound leaves room for its fade and shows that an end
        // of track a day later adds no length.
        Assert.InRange(pcm.Length, Rate / 2, 6 * Rate);
    }

    [Fact]
    public void Wav_bytes_carry_a_valid_header_and_clamped_samples()
    {
        var wav = WavWriter.ToBytes([0f, 0.5f, 1.5f, -1.5f], 22050);

        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // 0.5 × 32767 = 16383.5 rounds to 16384. 1.5 and -1.5 clamp to full scale, and the lowest
        // value is -32767, not -32768.
        Assert.Equal([0, 16384, 32767, -32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(wav, 44 + 2 * i)));
    }
}
