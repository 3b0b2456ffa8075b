using System.Diagnostics;
using Corvane.Content;
using Tumbleton.ContentTool.Audio;
using Tumbleton.ContentTool.Composition;
using Tumbleton.Synth;

namespace Tumbleton.ContentTool;

/// <summary>Makes all shipped content in memory: the encrypted song files, the effect clips and the catalogue,
/// checking each song through the content pipeline and its rendered audio through the onset detector.</summary>
internal static class ContentBuilder
{
    internal const int SongSampleRate = 44100;
    internal const double OnsetTolerance = 0.020;
    internal const string CataloguePath = "catalogue.json";
    internal const string SongFolder = "StreamingAssets";
    internal const string EffectFolder = "Audio";

    internal static BuildResult Build()
    {
        var plans = SongPlans.Songs;
        var songs = new (byte[] Bin, SongReport Report, string Beat)[plans.Count];
        Parallel.For(0, plans.Count, i => songs[i] = BuildSong(i, plans[i]));

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < plans.Count; i++)
        {
            files[$"{SongFolder}/{plans[i].NameBin}.bin"] = songs[i].Bin;
        }

        var watch = Stopwatch.StartNew();
        var effects = new byte[SoundEffects.Names.Count][];
        Parallel.For(0, effects.Length, i => effects[i] = WavWriter.ToBytes(SoundEffects.Render(SoundEffects.Names[i]), SoundEffects.SampleRate));
        for (var i = 0; i < effects.Length; i++)
        {
            files[$"{EffectFolder}/{SoundEffects.Names[i]}.wav"] = effects[i];
        }

        files[CataloguePath] = CatalogueWriter.Write(plans.Select((p, i) => new CatalogueWriter.Entry(
            i, p.Title, p.NameBin, p.TypeSong, p.StoreBeatString ? songs[i].Beat : "", AudioName(p))));
        return new BuildResult(files, songs.Select(s => s.Report).ToArray(), watch.Elapsed.TotalSeconds);
    }

    /// <summary>The catalogue's audio entry: the file the game renders the song's content file into.</summary>
    internal static string AudioName(SongPlan plan) => plan.NameBin + ".wav";

    /// <summary>The notes of one band exactly as the game's pipeline reads them from an encrypted file.</summary>
    internal static List<NoteData> PipelineNotes(byte[] bin, Difficulty difficulty)
    {
        List<NoteData>? result = null;
        NoteGeneration.LoadFileContent(bin, difficulty, notes => result = notes, error => throw new InvalidDataException("Note generation failed: " + error));
        return result ?? throw new InvalidDataException("Note generation returned no notes.");
    }

    private static (byte[] Bin, SongReport Report, string Beat) BuildSong(int id, SongPlan plan)
    {
        var song = Composer.Compose(plan);
        var bin = CryptoHelper.EnCryptContentFile(song.Midi);
        var bands = new List<NoteData>[Band.All.Length];
        for (var band = 0; band < bands.Length; band++)
        {
            bands[band] = PipelineNotes(bin, (Difficulty)band);
            CheckChart(band, bands[band], song);
        }

        var watch = Stopwatch.StartNew();
        var pcm = SongRenderer.Render(song.Midi, SongSampleRate);
        var renderSeconds = watch.Elapsed.TotalSeconds;
        var beats = bands[Band.Easy].Select(n => n.timeAppear).ToArray();
        var onsets = OnsetDetector.Detect(pcm, SongSampleRate);
        var report = new SongReport(
            id, plan.Title, plan.Bpm, (double)pcm.Length / SongSampleRate, beats, plan.TypeSong, plan.StoreBeatString,
            bands.Select(b => b.Count).ToArray(), OnsetDetector.HitRate(beats, onsets, OnsetTolerance), onsets.Count, renderSeconds);
        return (bin, report, BeatText.Join(bands[Band.Easy]));
    }

    /// <summary>The pipeline must read back exactly the chart the composer wrote, band by band: nothing from
    /// the sounding tracks may leak into a chart.</summary>
    private static void CheckChart(int band, List<NoteData> notes, ComposedSong song)
    {
        var expected = song.ChartTicks[band];
        var read = notes.Select(n => (long)Math.Round(n.timeAppear / song.SecondsPerTick)).ToArray();
        if (!read.SequenceEqual(expected))
        {
            var first = Enumerable.Range(0, Math.Min(read.Length, expected.Count)).FirstOrDefault(i => read[i] != expected[i], Math.Min(read.Length, expected.Count));
            throw new InvalidDataException(
                $"{song.Plan.Title}: the {Band.All[band].Name} chart reads back as {read.Length} notes, {expected.Count} written; first difference at note {first}.");
        }
    }
}
