using System.Numerics;
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

public sealed partial class GameManager
{
    private const float SupersededLevelSpeed = 1.5f;

    /// <summary>The beat schedule over the current beats, beat gap and cut-off.</summary>
    public BeatSchedule Schedule => new(timesBit, f_BeatDistance, indexEnd);

    /// <summary>Prepares the selected song's beat list: indices, the level list and the cut-off beat.</summary>
    public void startBit()
    {
        idSong = PlayerPrefsController.getMusicPlay();
        index = 0;
        indexEnd = 0;
        indexOld = BeatSchedule.FirstReference(idSong);
        song = Catalogue.songs[idSong];
        Utilities.newLevels = new List<SceneObject>();
        timesBit = BeatText.Parse(song.s_TimeBeat);
        indexEnd = BeatSchedule.CutOff(timesBit, f_BeatDistance);
    }

    protected override void Update()
    {
        if (_gameState != GameState.Playing)
        {
            return;
        }

        float p = MusicTime;
        var step = Schedule.Step(index, indexOld, p);
        switch (step)
        {
            case BeatStep.None:
                return;
            case BeatStep.Victory:
                GameVictory();
                return;
            case BeatStep.Spawn when !instanceLevel():
                return; // no anchor yet: try this beat again next frame
        }

        if (step != BeatStep.Advance)
        {
            SupersedeOldestLevel();
            indexOld = index;
        }

        index++;
    }

    /// <summary>Places the next level above the newest one; false when no level is listed yet to build on.</summary>
    public bool instanceLevel()
    {
        waterSpeed = 17f;
        var levels = Utilities.newLevels;
        if (levels is null || levels.Count == 0)
        {
            return false;
        }

        var spawner = LevelSpawner.Instance;
        if (spawner is null || spawner.levelPrefabList.Count == 0)
        {
            return false; // nothing to place from: the beat is tried again next frame
        }

        var templates = spawner.levelPrefabList;
        int score = ScoreManager.Instance?.Score ?? 0;
        var template = score > 5 ? templates[Rand.Range(0, templates.Count)] : templates[0];
        var anchor = IsAlive(levels[0]) ? levels[0].Transform.GetChild(LevelSpawner.AnchorChildIndex).Position : Transform.Position;
        newLevel = Instantiate(template, anchor, Quaternion.Identity, spawner.Transform);
        newLevel.Transform.Position += new Vector3(0f, minLevelOffset, 0f);
        levels.Add(newLevel);
        return true;
    }

    // the older level runs on at a higher speed and leaves the list, so the newest one stays alone
    private static void SupersedeOldestLevel()
    {
        var levels = Utilities.newLevels;
        if (levels is not { Count: > 0 })
        {
            return;
        }

        if (IsAlive(levels[0]))
        {
            SetAnimationSpeed(levels[0], SupersededLevelSpeed);
        }

        if (levels.Count >= 2)
        {
            levels.RemoveAt(0);
        }
    }

    private static void SetAnimationSpeed(SceneObject level, float speed)
    {
        var animation = level.GetComponent<Animation>();
        if (animation is null)
        {
            return;
        }

        foreach (var state in animation)
        {
            state.Speed = speed;
        }
    }
}
