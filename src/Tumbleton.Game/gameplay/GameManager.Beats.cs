using System.Numerics;
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

public sealed partial class GameManager
{
    // single precision, as the schedule has always used them
    private const float LevelLead = 0.2f;
    private const float GapTolerance = 0.1f;
    private const float SupersededLevelSpeed = 1.5f;
    private const int FirstSongReferenceBeat = 8;

    /// <summary>Prepares the selected song's beat list: indices, the level list and the cut-off beat.</summary>
    public void startBit()
    {
        idSong = PlayerPrefsController.getMusicPlay();
        index = 0;
        indexEnd = 0;
        indexOld = idSong == 0 ? FirstSongReferenceBeat : 0;
        song = Catalogue.songs[idSong];
        Utilities.newLevels = new List<SceneObject>();
        timesBit = BeatText.Parse(song.s_TimeBeat);

        // greedy thinning at the beat gap; the reference is 0.0 (not beat 0) until a beat has been kept
        for (int i = 0; i < timesBit.Length; i++)
        {
            float reference = indexEnd != 0 ? timesBit[indexEnd] : 0f;
            if (timesBit[i] - reference >= f_BeatDistance)
            {
                indexEnd = i;
            }
        }
    }

    protected override void Update()
    {
        if (_gameState != GameState.Playing)
        {
            return;
        }

        float p = MusicTime;
        int n = timesBit.Length;
        if (index < n)
        {
            float beat = timesBit[index];
            if (p < beat - LevelLead)
            {
                return;
            }

            // a reference beat past the list (song 0 shorter than its reference) makes no spawning step
            if (indexOld < n && beat - timesBit[indexOld] >= f_BeatDistance - GapTolerance)
            {
                if (index < indexEnd && !instanceLevel())
                {
                    return; // no anchor yet: try this beat again next frame
                }

                var levels = Utilities.newLevels;
                if (levels is { Count: > 0 })
                {
                    if (IsAlive(levels[0]))
                    {
                        SetAnimationSpeed(levels[0], SupersededLevelSpeed);
                    }

                    if (levels.Count >= 2)
                    {
                        levels.RemoveAt(0);
                    }
                }

                indexOld = index;
            }

            index++;
        }
        else if (n > 0 && p >= timesBit[n - 1])
        {
            GameVictory();
        }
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
        var anchor = IsAlive(levels[0]) ? levels[0].Transform.GetChild(2).Position : Transform.Position;
        newLevel = Instantiate(template, anchor, Quaternion.Identity, spawner.Transform);
        newLevel.Transform.Position += new Vector3(0f, minLevelOffset, 0f);
        levels.Add(newLevel);
        return true;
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
