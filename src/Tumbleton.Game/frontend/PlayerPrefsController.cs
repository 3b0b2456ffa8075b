using System.Globalization;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>The player's progress in the preferences store; the one place that knows the per-song key formats.</summary>
public static class PlayerPrefsController
{
    public const string MusicPlayKey = "musicplay";
    public const string MapGameKey = "MapGame";
    public const string HigScorePrefix = "HigScore";
    public const string RankPrefix = "rank";
    public const string LikePrefix = "Like";
    public const string TypeSongPrefix = "typeSong";

    /// <summary>A per-song key: the prefix immediately followed by the song number in decimal.</summary>
    public static string SongKey(string prefix, int idmusic) => prefix + idmusic.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores the selected song's index.</summary>
    public static void setMusicPlay(int id) => Prefs.SetInt(MusicPlayKey, id);

    /// <summary>The selected song's index, 0 when none was stored.</summary>
    public static int getMusicPlay() => Prefs.GetInt(MusicPlayKey, 0);

    public static void setHigScoreMusic(int idmusic, int score) => Prefs.SetInt(SongKey(HigScorePrefix, idmusic), score);

    /// <summary>The song's best score, 0 when never played.</summary>
    public static int getHigScoreMusic(int idmusic) => Prefs.GetInt(SongKey(HigScorePrefix, idmusic), 0);

    public static void setRankMusic(int idmusic, int rank) => Prefs.SetInt(SongKey(RankPrefix, idmusic), rank);

    /// <summary>The song's stars, 0 to 3; 0 when never earned.</summary>
    public static int getRankMusic(int idmusic) => Prefs.GetInt(SongKey(RankPrefix, idmusic), 0);

    /// <summary>Stores 1 (liked) or 0.</summary>
    public static void setLikeMusic(int idmusic, int like) => Prefs.SetInt(SongKey(LikePrefix, idmusic), like);

    /// <summary>True when the stored like value is above 0.</summary>
    public static bool getLikeMusic(int idmusic) => Prefs.GetInt(SongKey(LikePrefix, idmusic), 0) > 0;

    /// <summary>Stores the unlock type by its name ("Default", "Ad", "Currency_Soft").</summary>
    public static void setTypeMusic(int idmusic, TypeSong typeSong) => Prefs.SetString(SongKey(TypeSongPrefix, idmusic), TypeName(typeSong));

    /// <summary><see cref="TypeSong.Ad"/> when the stored text is "Ad", otherwise <see cref="TypeSong.Default"/>.</summary>
    public static TypeSong getTypeMusic(int idmusic) =>
        Prefs.GetString(SongKey(TypeSongPrefix, idmusic), "") == "Ad" ? TypeSong.Ad : TypeSong.Default;

    /// <summary>Stores the build index of the map scene runs are played in.</summary>
    public static void setMapGame(int style) => Prefs.SetInt(MapGameKey, style);

    public static int getMapGame() => Prefs.GetInt(MapGameKey, 0);

    /// <summary>
    /// First-launch seeding: numbers every song by its index and stores its authored unlock type, so songs
    /// authored as locked start locked.
    /// </summary>
    public static void SeedFirstLaunch(DataSong dataSong)
    {
        var songs = dataSong.songs;
        for (int i = 0; i < songs.Length; i++)
        {
            songs[i].id = i;
            setTypeMusic(i, songs[i].typeSong);
        }
    }

    // enum names without Enum.ToString's reflection, and a defined text for values outside the enumeration
    private static string TypeName(TypeSong typeSong) => typeSong switch
    {
        TypeSong.Default => "Default",
        TypeSong.Ad => "Ad",
        TypeSong.Currency_Soft => "Currency_Soft",
        _ => ((int)typeSong).ToString(CultureInfo.InvariantCulture),
    };
}
