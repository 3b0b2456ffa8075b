/*
 * Checks how per-song progress, song types and the first-launch flag are kept in the preferences.
 * Each test opens its own GameWorld, writes through PlayerPrefsController, Utilities or raw Prefs,
 * and then reads the result back as a decoded value, as raw stored text or as both. Key names and
 * type texts are pinned here because a stored value is found again only by those same strings.
 */
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.frontend;

public class ProgressStoreTests
{
    [Fact]
    public void A_song_never_played_reads_no_score_no_rank_not_liked_and_playable()
    {
        using var world = new GameWorld();
        Assert.Equal(0, PlayerPrefsController.getHigScoreMusic(4));
        Assert.Equal(0, PlayerPrefsController.getRankMusic(4));
        Assert.False(PlayerPrefsController.getLikeMusic(4));
        Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(4));
        Assert.Equal(0, PlayerPrefsController.getMusicPlay());
        Assert.Equal(0, PlayerPrefsController.getMapGame());
    }

    [Fact]
    public void Per_song_keys_append_the_song_number_without_separator_and_are_case_sensitive()
    {
        using var world = new GameWorld();
        PlayerPrefsController.setHigScoreMusic(10, 70);
        // Song 1 is written after song 10, so a clash between HigScore1 and HigScore10 would show
        // as 70 turning into 5.
        PlayerPrefsController.setHigScoreMusic(1, 5);
        PlayerPrefsController.setRankMusic(0, 2);
        PlayerPrefsController.setLikeMusic(3, 1);
        PlayerPrefsController.setTypeMusic(12, TypeSong.Ad);
        Assert.Equal(70, Prefs.GetInt("HigScore10"));
        Assert.Equal(5, Prefs.GetInt("HigScore1"));
        Assert.Equal(70, PlayerPrefsController.getHigScoreMusic(10));
        Assert.Equal(5, PlayerPrefsController.getHigScoreMusic(1));
        Assert.Equal(2, Prefs.GetInt("rank0"));
        Assert.Equal(1, Prefs.GetInt("Like3"));
        Assert.False(Prefs.HasKey("like3"));
        Assert.Equal("Ad", Prefs.GetString("typeSong12"));

        Prefs.SetInt("like4", 1); // another key: song 4 stays not liked
        Assert.False(PlayerPrefsController.getLikeMusic(4));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_like_is_any_stored_value_above_zero(int stored, bool liked)
    {
        using var world = new GameWorld();
        // Zero and minus one both read as not liked, so the reader has to look at the value and
        // not just at whether the key exists.
        PlayerPrefsController.setLikeMusic(6, stored);
        Assert.Equal(liked, PlayerPrefsController.getLikeMusic(6));
    }

    [Theory]
    [InlineData("Ad", TypeSong.Ad)]
    [InlineData("Default", TypeSong.Default)]
    [InlineData("Currency_Soft", TypeSong.Default)] // plays as a default song
    [InlineData("ad", TypeSong.Default)]
    [InlineData("", TypeSong.Default)]
    public void Only_the_stored_text_Ad_reads_as_locked(string stored, TypeSong expected)
    {
        using var world = new GameWorld();
        // The raw text is written past setTypeMusic, since an enum value could not produce
        // spellings such as "ad" or an empty string.
        Prefs.SetString("typeSong2", stored);
        Assert.Equal(expected, PlayerPrefsController.getTypeMusic(2));
    }

    [Fact]
    public void Seeding_numbers_the_songs_and_stores_their_authored_types()
    {
        using var world = new GameWorld();
        var data = GameWorld.Catalogue("1", "2", "3", "4");
        // Ids 9 and 0 do not match positions 0 and 2, so seeding has to overwrite them to give 0,
        // 1, 2, 3.
        data.songs[0].id = 9;
        data.songs[2].id = 0;
        data.songs[1].typeSong = TypeSong.Ad;
        data.songs[3].typeSong = TypeSong.Currency_Soft;
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(i)));

        PlayerPrefsController.SeedFirstLaunch(data);

        Assert.Equal([0, 1, 2, 3], data.songs.Select(s => s.id));
        // The stored text keeps Currency_Soft for song 3, while the typed read on the next line
        // turns it into Default; only Ad comes back as a lock.
        Assert.Equal(["Default", "Ad", "Default", "Currency_Soft"], Enumerable.Range(0, 4).Select(i => Prefs.GetString("typeSong" + i)));
        Assert.Equal([TypeSong.Default, TypeSong.Ad, TypeSong.Default, TypeSong.Default], Enumerable.Range(0, 4).Select(PlayerPrefsController.getTypeMusic));

        PlayerPrefsController.setTypeMusic(1, TypeSong.Default); // unlocking
        Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(1));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_first_launch_lasts_while_firtApp_is_below_1(int? stored, bool first)
    {
        using var world = new GameWorld();
        // With null the key is not written, which covers a store that has no firtApp entry at all.
        if (stored is int v)
        {
            Utilities.setFirtApp(v);
            Assert.Equal(v, Prefs.GetInt("firtApp"));
        }

        Assert.Equal(first, Utilities.firtApp());
    }
}
