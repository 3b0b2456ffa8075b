using System.Collections;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

/// <summary>A coin in a level's coin slot: shown with the run controller's coin frequency, pays out once when the jelly touches it.</summary>
public sealed class GetCoin : Behaviour
{
    private const string PlayerTag = "Player";
    private const float SlotRemovalDelay = 0.1f;
    private const float ParticleLifetime = 2f;

    /// <summary>Set once the coin has paid out.</summary>
    public bool addCoin;

    /// <summary>Effect shown where the coin is collected.</summary>
    public SceneObject? coinDestroyParticle;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        // drawn every time, so a frequency of 1 changes no later draw; Value can be exactly 1, and 1 keeps every slot
        if (!(Rand.Value < gm.coinFrequency) && gm.coinFrequency < 1f)
        {
            Transform.Parent?.SceneObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (!other.CompareTag(PlayerTag) || addCoin || gm is not { GameState: GameState.Playing })
        {
            return;
        }

        if (SoundManager.Instance is { } sound)
        {
            sound.PlaySound(sound.coin, false, true, 1);
        }
        addCoin = true;
        CoinManager.Instance?.AddCoins(Rand.Range(gm.minCoinPerBlob, gm.maxCoinPerBlob));
        StartCoroutine(RemoveSlot());
        if (coinDestroyParticle is not null)
        {
            var effect = Instantiate(coinDestroyParticle, Transform.Position, Quaternion.Identity);
            Destroy(effect, ParticleLifetime);
        }
    }

    private IEnumerator RemoveSlot()
    {
        yield return new WaitForSeconds(SlotRemovalDelay);
        Destroy(Transform.Parent is { } slot ? slot.SceneObject : SceneObject);
    }
}
