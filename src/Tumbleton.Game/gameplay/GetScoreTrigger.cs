using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Awards a level's points once, when the jelly passes through it during a run.</summary>
public sealed class GetScoreTrigger : Behaviour
{
    private const string PlayerTag = "Player";

    /// <summary>True once this trigger has awarded its points.</summary>
    public bool spawned;

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (!other.CompareTag(PlayerTag) || spawned || gm is not { GameState: GameState.Playing })
        {
            return;
        }

        ScoreManager.Instance?.AddScore(gm.scorePerLevel);
        spawned = true;
        other.GetComponent<JellyPhysics>()?.CreateSplashes();
    }
}
