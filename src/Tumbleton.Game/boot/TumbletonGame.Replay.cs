using Tumbleton.Assets;
using Tumbleton.Autoplay;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Boot;

/// <summary>Replays: <c>--replay</c> at the launch, and "Watch again" on the game over screen.</summary>
public sealed partial class TumbletonGame
{
    /// <summary>
    /// Plays <paramref name="record"/> back in this window: its map opens with the bot tapping where the run tapped and
    /// the player's clicks set aside; when its run is over the player has the game over screen back. Returns false
    /// while a bot plays already.
    /// </summary>
    public static bool WatchAgain(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (GameSession.Current.AutoplayInput is not null)
        {
            return false;
        }

        // the song was played a moment ago, so it is ready at once: the replay begins when it is
        SongSetup.Prepare(record.Song, () => BeginReplay(record), UIManager.Instance?.panelLoaddingReward, backLabel: "Back", back: static () => { });
        return true;
    }

    private static void BeginReplay(RunRecord record)
    {
        var session = GameSession.Current;
        int character = Prefs.GetInt(CharacterManager.CURRENT_CHARACTER_KEY, 0);
        int offset = GameSettings.AudioOffsetMs;
        PlayBack(session.Options, record);
        session.Replay = record;
        session.AutoplayInput = new AutoplayInput(Input.Source) { DevicePresses = false };
        Input.Source = session.AutoplayInput;
        PlayerPrefsController.setMusicPlay(record.Song);
        void Watched(RunRecord _)
        {
            RunLog.Finished -= Watched;
            Input.Source = session.AutoplayInput?.Inner;
            session.AutoplayInput = null;
            session.Replay = null;
            RunLog.Replaying = false;
            GameSettings.OffsetForRun = null;
            Prefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, character);
            Log.Info("replay watched; the audio offset is " + offset + " ms again");
        }

        RunLog.Finished += Watched;
        GameLoop.Current.Scenes.LoadScene(record.Map == "galaxy" ? MapBuildIndex.Galaxy : MapBuildIndex.City);
    }

    // a replay plays its own song, map and character with the bot tapping where the run tapped, its random numbers
    // taken back at the run's start, its audio offset for the run, and it is not recorded again
    private static GameOptions PlayBack(GameOptions options, RunRecord record)
    {
        RunLog.Replaying = true;
        RunLog.StartNextRunFrom(record.MapState, record.RandState);
        GameSettings.OffsetForRun = record.AudioOffsetMs;
        Prefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, record.Character);
        return options with { Song = record.Song, Map = record.Map, Autoplay = true, Runs = 1 };
    }
}
