using System.Text.Json.Serialization;

namespace Tumbleton.Frontend;

/// <summary>One catalogue song. The song number is its index in <see cref="DataSong.songs"/> and equals <see cref="id"/>.</summary>
public sealed class Song
{
    /// <summary>The song's number; keys every per-song preference.</summary>
    public int id;

    /// <summary>Display name (song list, run screens, analytics).</summary>
    public string s_Name = "";

    /// <summary>File name of the encrypted content file in the asset folder.</summary>
    public string name_bin = "";

    /// <summary>Authored unlock type, copied into the preferences on the first launch.</summary>
    public TypeSong typeSong;

    /// <summary>Beat times in seconds joined by "#"; empty until the beat map has been built.</summary>
    public string s_TimeBeat = "";

    /// <summary>The song's music: the catalogue names the file, the sound side fills in the loaded clip.</summary>
    [JsonConverter(typeof(SongAudioJsonConverter))]
    public SongAudio audio = new();

    /// <summary>A player's own song: its content file lies in the writable folder (<see cref="SongImport.Folder"/>).</summary>
    [JsonIgnore]
    public bool Imported { get; set; }

    /// <summary>The song's encrypted content file.</summary>
    [JsonIgnore]
    public string ContentFile => Imported ? SongImport.ContentFile(name_bin) : System.IO.Path.Combine(Tumbleton.Engine.Folders.StreamingAssets, name_bin + ".bin");
}
