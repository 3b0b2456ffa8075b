using System.Collections;
using System.Numerics;
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Holds the level templates, parents every level of the run and places each run's first level.</summary>
public sealed class LevelSpawner : Behaviour
{
    /// <summary>Child index of a level template's anchor: the next level is placed there.</summary>
    public const int AnchorChildIndex = 2;

    private const float FirstLevelDelay = 0.5f;
    private static LevelSpawner? instance;

    /// <summary>Level templates; entry 0 is the first level of every run.</summary>
    public List<SceneObject> levelPrefabList = new();

    /// <summary>The live spawner.</summary>
    public static LevelSpawner? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        SingletonRules.ReplaceOlder(ref instance, this);
    }

    protected override void Start() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDestroy()
    {
        GameManager.GameStateChanged -= OnGameStateChanged;
        SingletonRules.Release(ref instance, this);
    }

    private void OnGameStateChanged(GameState newState, GameState previous)
    {
        // without templates there is no first level, and the other listeners of the change still run
        if (newState != GameState.Playing || levelPrefabList.Count == 0)
        {
            return;
        }

        // the template is the one listed when the run went live
        StartCoroutine(SpawnFirstLevel(levelPrefabList[0]));
    }

    private IEnumerator SpawnFirstLevel(SceneObject template)
    {
        yield return new WaitForSeconds(FirstLevelDelay);
        var level = Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
        (Utilities.newLevels ??= new List<SceneObject>()).Add(level);
    }
}
