using System.Text.Json;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Boot;

/// <summary><c>--import FILE [--name N]</c>: the player's MIDI file becomes a song before the game opens.</summary>
public static class ImportCommand
{
    /// <summary>
    /// Imports <see cref="GameOptions.Import"/> and writes {"imported":name,"song":id} to <paramref name="output"/>;
    /// returns null to go on with the launch, or the exit code when the file could not be imported (said in one error
    /// line of the log, which the terminal shows).
    /// </summary>
    public static int? Run(GameOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (options.Import is not { } file)
        {
            return null;
        }

        try
        {
            int shipped = DataSong.Load(Path.Combine(Folders.Assets, DataSong.FileName)).songs.Length;
            var song = SongImport.Import(file, options.ImportName, shipped);
            DataSong.Forget(); // the launch's catalogue takes the new song in
            Log.Info((song.Created ? "imported " : "already imported: ") + file + " as song " + song.Id + " \"" + song.Name + "\"");
            output.WriteLine("{\"imported\":\"" + JsonEncodedText.Encode(song.Name) + "\",\"song\":" + song.Id + "}");
            return null;
        }
        catch (Exception e) when (e is SongImportException or InvalidDataException)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
