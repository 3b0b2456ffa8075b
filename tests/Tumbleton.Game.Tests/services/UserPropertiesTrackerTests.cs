/*
 * Checks the counters and totals that are kept in Prefs and sent to the app back end as user
 * properties. Tracker adds the component to a new object and steps one frame, then a test calls
 * the tracker or pauses the loop. Sent lists the values recorded for one property in order, so a
 * test sees each change and not just the last.
 */
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.services;

/// <summary>User properties: persisted counters and totals, sent as text on every change.</summary>
public sealed class UserPropertiesTrackerTests
{
    private static UserPropertiesTracker Tracker(ServiceWorld world)
    {
        var tracker = new SceneObject("Tracker").AddComponent<UserPropertiesTracker>();
        world.Host.Step();
        return tracker;
    }

    /// <summary>
    /// The cast yields null for a value that was not sent as text, so a number in the record fails
    /// the comparison.
    /// </summary>
    private static List<string?> Sent(ServiceWorld world, string name) =>
        world.App("user_property").Where(p => p.Name == name).Select(p => p.Params["value"] as string).ToList();

    [Fact]
    public void A_counter_starts_at_one_on_a_fresh_install_and_goes_on_after_a_restart()
    {
        string prefs;
        using (var first = new ServiceWorld())
        {
            prefs = Path.Combine(Path.GetTempPath(), "tumbleton-tracker-" + Guid.NewGuid().ToString("N") + ".json");
            // The store uses a file of its own, so that the value outlives the first world. The
            // huge delay rules out timed saves, which leaves the explicit Save below to write the
            // file.
            Prefs.Store = new PrefsStore(prefs) { AutoSaveDelay = double.MaxValue };
            Tracker(first).AddInterstitialShowCount();

            Assert.Equal(["1"], Sent(first, "fullads_show"));
            Assert.Equal(1, Prefs.GetInt("fullads_show", 0));
            Prefs.Store.Save();
        }

        try
        {
            // A new world and a new store on the same file play the restart: the saved 1 is read
            // back and the next count is 2.
            using var second = new ServiceWorld();
            Prefs.Store = new PrefsStore(prefs) { AutoSaveDelay = double.MaxValue };
            Tracker(second).AddInterstitialShowCount();

            Assert.Equal(["2"], Sent(second, "fullads_show"));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public void Foreground_time_is_counted_from_the_first_resume()
    {
        using var world = new ServiceWorld(frameTime: 0.5f);
        var tracker = Tracker(world);
        // These 40 s come before any resume and must not count, so the first pause sends 0. The
        // clock starts at the resume, and the second pause sends about 10 s, with room for one 0.5
        // s frame too many.
        world.Run(40f);
        world.Host.Loop.SetPaused(true);
        world.Host.Loop.SetPaused(false);
        world.Run(10f);
        world.Host.Loop.SetPaused(true);

        var totals = Sent(world, "total_time").Select(v => float.Parse(v!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(2, totals.Count);
        Assert.Equal(0f, totals[0]);
        Assert.InRange(totals[1], 9.9f, 10.6f);
        Assert.NotNull(tracker.curTotalTime);
    }

    [Fact]
    public void Songs_count_and_their_play_time_adds_to_the_total()
    {
        using var world = new ServiceWorld();
        var tracker = Tracker(world);

        tracker.AddSongStart();
        tracker.AddPlayTimePass(12.5f);
        tracker.AddSongEnd();
        tracker.AddSongStart();
        tracker.AddPlayTimePass(2f);
        tracker.AddSongEnd();

        Assert.Equal(["1", "2"], Sent(world, "song_start"));
        Assert.Equal(["1", "2"], Sent(world, "song_end"));
        // The property carries the running total and not the length of a song: 12.5, then 12.5 + 2
        // = 14.5.
        Assert.Equal(["12.5", "14.5"], Sent(world, "play_time"));
    }

    [Fact]
    public void An_unregistered_key_is_refused_and_the_ab_value_changes_nothing()
    {
        using var world = new ServiceWorld();
        var tracker = Tracker(world);

        Assert.False(tracker.SetProperty("not_a_property", 1));
        tracker.SetABTestting("B");

        Assert.True(world.Logged("Tracker you are not init for this key, and it not be tracked!"));
        Assert.Empty(world.App("user_property"));
        // The count of 23 registered keys is unchanged, so a refused key is not added to the map.
        // Registering a new property means raising this number.
        Assert.Equal(23, tracker.keyMap.Count);
    }
}
