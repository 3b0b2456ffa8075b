using Tumbleton.Engine;
using Tumbleton.State;

namespace Tumbleton.Frontend;

/// <summary>
/// The song catalogue. One instance per process, read from the shipped catalogue on first use and shared by
/// every scene; run-time changes (ids, beat strings) stay in memory and are never written back.
/// </summary>
public sealed class DataSong
{
    /// <summary>File name of the catalogue in the asset folder.</summary>
    public const string FileName = "catalogue.json";

    /// <summary>The catalogue in list order.</summary>
    public Song[] songs = [];

    /// <summary>
    /// The process's catalogue, loaded from <see cref="Folders.Assets"/> the first time it is asked for, with the
    /// player's imported songs after the shipped ones; the process state holds it.
    /// </summary>
    public static DataSong Shared
    {
        get
        {
            var part = ProcessState.Current.Get<SongCatalogue>();
            return part.Songs ??= SongImport.WithImports(Load(Path.Combine(Folders.Assets, FileName)));
        }

        internal set => ProcessState.Current.Get<SongCatalogue>().Songs = value;
    }

    /// <summary>Forgets the loaded catalogue, so the next use reads the file again (an import, tests).</summary>
    internal static void Forget() => ProcessState.Current.Get<SongCatalogue>().Songs = null;

    /// <summary>
    /// Reads a catalogue file. A missing, unreadable or malformed file, or one without songs, fails with an
    /// <see cref="InvalidDataException"/> whose message names the file and says what is wrong.
    /// </summary>
    public static DataSong Load(string path)
    {
        DataSong data;
        try
        {
            data = FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "is missing" : "can't be read (" + e.Message + ")";
            throw new InvalidDataException("the song catalogue " + path + " " + why, e);
        }

        if (data.songs.Length == 0)
        {
            throw new InvalidDataException("the song catalogue " + path + " holds no songs");
        }

        return data;
    }

    /// <summary>Reads a catalogue from its JSON text.</summary>
    public static DataSong FromJson(string json)
    {
        var data = JsonRecord.FromJson(json, CatalogueJson.Default.DataSong);
        data.songs ??= [];
        for (int i = 0; i < data.songs.Length; i++)
        {
            if (data.songs[i] is null)
            {
                throw new FormatException("catalogue entry " + i + " is null");
            }

            data.songs[i].s_Name ??= "";
            data.songs[i].name_bin ??= "";
            data.songs[i].s_TimeBeat ??= "";
            data.songs[i].audio ??= new SongAudio();
        }

        return data;
    }
}
