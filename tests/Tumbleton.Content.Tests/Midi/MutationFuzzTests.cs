using Corvane.Content;
using Corvane.Synth.BinaryContent;
using Tumbleton.Content.Tests.Support;
using Tumbleton.Fuzz.Midi;

namespace Tumbleton.Content.Tests.Midi;

/// <summary>Seeded mutations of real and built files: the pipeline either succeeds or fails the documented way, and always ends.</summary>
public class MutationFuzzTests
{
    private const int MutantsPerSeed = 2500;

    [Theory]
    [InlineData(1)]
    [InlineData(20240611)]
    public async Task Mutated_files_parse_or_fail_with_midi_failed_to_load(int seed)
    {
        var random = new Random(seed);
        var seeds = SeedFiles();
        var outcomes = new int[2];

        // a guard against a parse that never ends, not a speed check
        var run = Task.Run(() =>
        {
            for (var i = 0; i < MutantsPerSeed; i++)
            {
                var mutant = Mutator.Mutate(seeds[random.Next(seeds.Count)], random);
                outcomes[Check(mutant) ? 0 : 1]++;
            }
        });

        await run.WaitAsync(TimeSpan.FromMinutes(2));

        // both outcomes must be exercised, or the mutations are too gentle or too harsh to mean anything
        Assert.All(outcomes, count => Assert.True(count > MutantsPerSeed / 50, $"outcomes {outcomes[0]} parsed / {outcomes[1]} failed"));
    }

    /// <summary>True when the file parsed (and then merged and generated notes), false when it failed as documented.</summary>
    private static bool Check(byte[] mutant)
    {
        BinaryContentFile file;
        try
        {
            file = new BinaryContentFile(mutant);
        }
        catch (Exception e)
        {
            Assert.Equal("Midi Failed to Load!", e.Message);
            Assert.NotNull(e.InnerException);
            return false;
        }

        file.CombineTracks();
        Assert.Equal(file.tracks.Sum(t => t.midiEvents.Length), file.combinedTrack!.midiEvents.Length);
        new ContentNoteGenerator().GenerateNotes(mutant, Difficulty.Easy, null, null, null);
        return true;
    }

    private static List<byte[]> SeedFiles()
    {
        var files = new List<byte[]>
        {
            Smf.File(480, new TrackWriter().Tempo(0, 500000).Note(0, 480, 72).Note(100, 90000, 50).Add(200, 0xF0, 0x01, 0x02, 0xF7).Body(),
                new TrackWriter().Add(0, 0xFF, 0x03, 0x02, 0x41, 0x42).Add(5, 0xE1, 0x00, 0x40).Add(9, 0xC9, 0x05).Note(10, 20, 74, 3).Body()),
            Smf.OneTrack("00 90 3C 40 00 3E 40 60 3C 00 00 3E 00 00 FF 58 04 04 02 18 08 00 FF 2F 00"),
        };
        foreach (var name in new[] { "test-c-major-scale.mid", "test-karaoke-kar.mid", "test-multichannel-chords-3.mid", "test-sysex-7x-08-0x-scale-tuning.mid", "test-vlq-4-byte.mid" })
        {
            files.Add(Corpus.Read(name));
        }

        return files;
    }
}
