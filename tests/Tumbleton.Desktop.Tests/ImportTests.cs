/*
 * Builds a short MIDI file, hands it to the game with --import and follows the song through two
 * launches. The first must print an import line and then a result line for the same song number.
 * The second gets no --import and can know the song only through the data folder both launches
 * share.
 */
using System.Text.Json.Nodes;
using Tumbleton.Desktop.Tests.Support;
using Tumbleton.Synth.Midi;

namespace Tumbleton.Desktop.Tests;

/// <summary>A player's MIDI file imported from the command line, then played in the same launch and the next.</summary>
[Trait("Speed", "Slow")]
public sealed class ImportTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-import-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void An_imported_song_prints_its_line_and_plays_in_the_launch_it_came_with()
    {
        var conductor = new MidiTrackBuilder("Tempo");
        conductor.Tempo(500_000);
        var music = new MidiTrackBuilder("Music");
        // Sixteen beats of 480 ticks at 500,000 microseconds each make 8 seconds of music; the
        // melody climbs from 60 to 67 twice.
        for (int beat = 0; beat < 16; beat++)
        {
            music.Note(beat * 480, 300, 0, 60 + (beat % 8), 100);
            music.Note(beat * 480, 30, 9, 36, 110); // an ordinary drum part, with note-offs
        }

        string file = Path.Combine(work, "my song.mid");
        File.WriteAllBytes(file, MidiWriter.Write([conductor, music], 480));
        string data = Path.Combine(work, "data");

        var (code, output) = new GameProcess().Run("--headless", "--import", file, "--name", "Mine", "--autoplay", "--song", "7", "--seed", "7", "--data-dir", data);

        Assert.True(code == 0, output);
        // Order matters: the import line is read as lines[0] and the run's result as lines[1], so
        // another line starting with a brace ahead of them would break the checks.
        var lines = output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal("Mine", (string?)lines[0]["imported"]);
        Assert.Equal(7, (int?)lines[0]["song"]);
        Assert.Equal(7, (int?)lines[1]["song"]);
        Assert.Equal("victory", (string?)lines[1]["result"]);

        // the next launch has it in its catalogue
        var (again, next) = new GameProcess().Run("--headless", "--autoplay", "--song", "7", "--seed", "7", "--data-dir", data);
        Assert.True(again == 0, next);
        Assert.Contains("\"song\":7,\"result\":\"victory\"", next, StringComparison.Ordinal);
    }
}
