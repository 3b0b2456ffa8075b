/*
 * Turns one channel's timed events into audio, cutting each block at the events that fall inside
 * it. RenderBlock walks the list once with a cursor, renders the stretch before each event and
 * then applies it, so a change takes effect from its own sample. Voices add into the dry buffer,
 * and the channel's gain and reverb send are applied afterwards to their sum. Events must be in
 * ascending sample order and blocks requested in time order, since the cursor does not go back.
 */
namespace Tumbleton.Synth;

/// <summary>Plays the messages of one MIDI channel block by block: voices, program, volume, expression,
/// reverb send and pitch bend.</summary>
internal sealed class ChannelRenderer
{
    private const int DrumChannel = 9;
    private const int MaxVoices = 16;

    private readonly int channel;
    private readonly ChannelEvent[] events;
    private readonly int sampleRate;
    private readonly List<SoundVoice> voices = [];
    private int next;
    private int program;
    private int volume = 100;
    private int expression = 127;
    private int send;
    private float bend = 1f;
    private uint struck;

    internal ChannelRenderer(int channel, ChannelEvent[] events, int sampleRate)
    {
        this.channel = channel;
        this.events = events;
        this.sampleRate = sampleRate;
    }

    /// <summary>Renders samples [start, start + dry.Length) into the cleared buffers.</summary>
    internal void RenderBlock(long start, Span<float> dry, Span<float> wet)
    {
        var end = start + dry.Length;
        var pos = 0;
        // An event exactly at the end waits for the next block. With start 1000 and 512 samples,
        // an event at 1200 splits the block into [0, 200) and [200, 512).
        while (next < events.Length && events[next].Sample < end)
        {
            // An event from before this block is applied at once instead of giving a negative
            // offset.
            var at = (int)Math.Max(0, events[next].Sample - start);
            if (at > pos)
            {
                RenderSegment(dry[pos..at], wet[pos..at]);
                pos = at;
            }

            Apply(events[next++]);
        }

        if (pos < dry.Length)
        {
            RenderSegment(dry[pos..], wet[pos..]);
        }
    }

    private void RenderSegment(Span<float> dry, Span<float> wet)
    {
        if (voices.Count == 0)
        {
            return;
        }

        foreach (var voice in voices)
        {
            voice.Render(dry);
        }

        voices.RemoveAll(static v => v.Finished);
        var v = volume / 127f;
        var e = expression / 127f;
        // Both controls count squared: volume 100 with full expression gives (100/127)², about
        // 0.62. They are read per segment, so a change also reaches voices already sounding.
        var gain = v * v * e * e;
        var sendGain = gain * send / 127f;
        for (var i = 0; i < dry.Length; i++)
        {
            var s = dry[i];
            dry[i] = s * gain;
            wet[i] = s * sendGain;
        }
    }

    private void Apply(in ChannelEvent e)
    {
        switch (e.Kind)
        {
            case ChannelEventKind.NoteOn:
                // a note struck at zero volume never sounds: chart tracks sit on such a channel
                if (volume == 0 || expression == 0)
                {
                    break;
                }

                if (voices.Count >= MaxVoices)
                {
                    // New voices go to the end, so index 0 is the one struck first; dropping it
                    // keeps the count within 16.
                    voices.RemoveAt(0);
                }

                struck++;
                if (channel == DrumChannel)
                {
                    // like a drum machine: one voice per sound, and the hats cut each other off
                    foreach (var v in voices)
                    {
                        if (v is DrumVoice hit && (hit.Key == e.Data1 || (hit.IsOpenHat && DrumVoice.IsHat(e.Data1))))
                        {
                            hit.Choke();
                        }
                    }
                }

                // The seed mixes channel and strike count, so successive hits get different seeds
                // while the same event list repeats them. The program is read only here, so a
                // later change affects later notes.
                SoundVoice voice = channel == DrumChannel
                    ? new DrumVoice(e.Data1, e.Data2, sampleRate, (uint)(channel + 1) * 0x9E3779B1u ^ struck * 0x85EBCA77u)
                    : new ToneVoice(Patches.ForProgram(program), e.Data1, e.Data2, sampleRate);
                voice.SetBend(bend);
                voices.Add(voice);
                break;
            case ChannelEventKind.NoteOff:
                foreach (var v in voices)
                {
                    // Every unreleased voice of the key is released, so one note-off ends two
                    // overlapping strikes.
                    if (v.Key == e.Data1 && !v.Released && channel != DrumChannel)
                    {
                        v.Release();
                    }
                }

                break;
            case ChannelEventKind.Program:
                program = e.Data1;
                break;
            case ChannelEventKind.PitchBend:
                // A Bend of 1 gives 2^(2/12), about 1.122, two semitones up. The factor is kept
                // for notes struck later as well as passed to the sounding ones.
                bend = (float)DetMath.Exp2(2.0 * e.Bend / 12.0);
                foreach (var v in voices)
                {
                    v.SetBend(bend);
                }

                break;
            default:
                Control(e.Data1, e.Data2);
                break;
        }
    }

    private void Control(int controller, int value)
    {
        switch (controller)
        {
            case 7:
                volume = value;
                break;
            case 11:
                expression = value;
                break;
            case 91:
                send = value;
                break;
            case 120:
                // all sound off: silence at once
                voices.Clear();
                break;
            case 123:
                // all notes off: every held note goes to its release
                foreach (var v in voices)
                {
                    if (!v.Released && channel != DrumChannel)
                    {
                        v.Release();
                    }
                }

                break;
        }
    }
}
