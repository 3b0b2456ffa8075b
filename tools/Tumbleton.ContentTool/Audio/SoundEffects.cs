using Tumbleton.ContentTool.Composition;
using Tumbleton.Synth.Midi;
using Tumbleton.Synth;

namespace Tumbleton.ContentTool.Audio;

/// <summary>The sound manager's nine effect clips, written as tiny MIDI sequences and rendered with the
/// song synthesiser; "background" is the menu's music loop.</summary>
internal static class SoundEffects
{
    internal const int SampleRate = 22050;

    /// <summary>Effect names, as the sound manager's fields are named.</summary>
    internal static readonly IReadOnlyList<string> Names = ["button", "coin", "gameOver", "tick", "rewarded", "unlock", "jump", "score", "background"];

    private const int Ppq = 480;

    /// <summary>The mono samples of one effect at <see cref="SampleRate"/>.</summary>
    internal static float[] Render(string name) => name == "background"
        ? SongRenderer.RenderLoop(Composer.ComposeLoop(SongPlans.MenuLoop, SongPlans.MenuLoopBars), SampleRate)
        : Trim(SongRenderer.Render(Sequence(name), SampleRate));

    /// <summary>Cuts the tail where it falls below -40 dB and fades the cut, keeping the clips small.</summary>
    internal static float[] Trim(float[] pcm)
    {
        const float floor = 0.01f;
        var end = pcm.Length;
        while (end > 0 && Math.Abs(pcm[end - 1]) < floor)
        {
            end--;
        }

        var result = pcm.AsSpan(0, end).ToArray();
        var fade = Math.Min(end, SampleRate * 30 / 1000);
        for (var i = 0; i < fade; i++)
        {
            result[end - 1 - i] *= (float)i / fade;
        }

        return result;
    }

    /// <summary>The MIDI sequence of a short effect (120 BPM: a tick is about a millisecond).</summary>
    internal static byte[] Sequence(string name)
    {
        var conductor = new MidiTrackBuilder(name);
        conductor.Tempo(500_000);
        var track = new MidiTrackBuilder(name + " sound");
        track.Controller(0, 0, 7, 120);
        track.Controller(0, 0, 91, 30);
        void Notes(int program, params (int Tick, int Length, int Key, int Velocity)[] notes)
        {
            track.Program(0, 0, program);
            foreach (var (tick, length, key, velocity) in notes)
            {
                track.Note(tick, length, 0, key, velocity);
            }
        }

        switch (name)
        {
            case "button":
                Notes(13, (0, 60, 84, 100), (40, 60, 91, 80));
                break;
            case "tick":
                track.NoteOn(0, 9, 37, 100);
                track.EndTick = 90;
                break;
            case "coin":
                Notes(80, (0, 55, 83, 110), (55, 330, 88, 110));
                break;
            case "jump":
                Notes(80, (0, 35, 67, 100), (35, 35, 74, 105), (70, 120, 79, 110));
                break;
            case "score":
                Notes(10, (0, 420, 84, 110), (0, 420, 91, 90));
                break;
            case "rewarded":
                Notes(11, (0, 60, 72, 100), (60, 60, 76, 104), (120, 60, 79, 108), (180, 60, 84, 112), (240, 700, 88, 118));
                break;
            case "unlock":
                var pad = new MidiTrackBuilder("unlock pad");
                pad.Program(0, 1, 89);
                pad.Controller(0, 1, 7, 110);
                foreach (var key in new[] { 60, 64, 67, 72 })
                {
                    pad.Note(0, 900, 1, key, 100);
                }

                Notes(10, (240, 500, 84, 110), (360, 500, 88, 100), (480, 600, 91, 110));
                return MidiWriter.Write([conductor, track, pad], Ppq);
            case "gameOver":
                Notes(80, (0, 190, 72, 110), (200, 190, 71, 105), (400, 190, 70, 100), (600, 800, 69, 100));
                break;
            default:
                throw new ArgumentException($"No effect named '{name}'.", nameof(name));
        }

        return MidiWriter.Write([conductor, track], Ppq);
    }
}
