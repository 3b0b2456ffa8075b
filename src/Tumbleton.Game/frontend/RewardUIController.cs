using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// A panel that grants coins with a short show: the gift box shakes for 2 s and bursts, the coin count ticks up to
/// the reward, the coins are added and a congratulation is shown. Open with <see cref="Reward"/>, close with
/// <see cref="Close"/> once the show is over.
/// </summary>
public sealed class RewardUIController : Behaviour
{
    /// <summary>How long the gift box shakes, in seconds.</summary>
    public const float ShakeSeconds = 2f;

    /// <summary>Time between two shakes.</summary>
    public const float ShakeStep = 0.07f;

    /// <summary>How long the burst grows the box.</summary>
    public const float BurstSeconds = 0.15f;

    /// <summary>Time between two counted coins.</summary>
    public const float TickStep = 0.03f;

    /// <summary>The wait between adding the coins and the congratulation.</summary>
    public const float BeforeCongrats = 0.2f;

    /// <summary>How long the congratulation holds the panel before it may close.</summary>
    public const float CongratsSeconds = 3f;

    /// <summary>The animator trigger of the reward display.</summary>
    public const string RewardTrigger = "Reward";

    // the burst aims at this scale over 0.2 s but stops after 0.15 s, three quarters of the way
    private const float BurstAimSeconds = 0.2f;
    private static readonly Vector3 BurstScale = new(20f, 20f, 20f);

    public Transform? animatedGiftBox;
    public SceneObject? congratsText;
    public SceneObject? sunburst;
    public SceneObject? reward;
    public Text? rewardText;
    public bool isRewarding;

    /// <summary>Starts the show granting <paramref name="rewardValue"/> coins; ignored while a show runs.</summary>
    public void Reward(int rewardValue)
    {
        // a negative reward would take coins from the player
        ArgumentOutOfRangeException.ThrowIfNegative(rewardValue);
        if (isRewarding)
        {
            return;
        }

        // the panel may have been closed: the show needs its object active to run
        SceneObject.SetActive(true);
        StartCoroutine(Show(rewardValue));
    }

    /// <summary>Hides the panel once the show is over; ignored while it runs.</summary>
    public void Close()
    {
        if (!isRewarding)
        {
            SceneObject.SetActive(false);
        }
    }

    private IEnumerator Show(int rewardValue)
    {
        isRewarding = true;
        congratsText?.SetActive(false);
        reward?.SetActive(false);
        sunburst?.SetActive(false);
        var box = animatedGiftBox;
        box?.SceneObject.SetActive(true);

        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < ShakeSeconds)
        {
            if (IsAlive(box))
            {
                box!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rand.Range(-10f, 10f) * Mathx.Deg2Rad);
                box.LocalScale = new Vector3(Rand.Range(0.9f, 1.3f), Rand.Range(0.9f, 1.3f), Rand.Range(0.9f, 1.3f));
            }

            yield return new WaitForSeconds(ShakeStep);
        }

        start = Time.TimeSinceStart;
        var s0 = IsAlive(box) ? box!.LocalScale : Vector3.One;
        while (Time.TimeSinceStart - start < BurstSeconds)
        {
            if (IsAlive(box))
            {
                box!.LocalScale = Vector3.Lerp(s0, BurstScale, (Time.TimeSinceStart - start) / BurstAimSeconds);
            }

            yield return null;
        }

        box?.SceneObject.SetActive(false);
        reward?.SetActive(true);
        for (int i = 1; i <= rewardValue; i++)
        {
            if (rewardText is not null)
            {
                rewardText.Content = i.ToString(CultureInfo.InvariantCulture);
            }

            Play(SoundManager.Instance?.tick);
            yield return new WaitForSeconds(TickStep);
        }

        if (CoinManager.Instance is { } coins)
        {
            coins.AddCoins(rewardValue);
        }
        else
        {
            // without this the show would stop here and the panel could never close again
            Log.Error("RewardUIController: no coin manager, " + rewardValue + " coins not added");
        }

        yield return new WaitForSeconds(BeforeCongrats);
        Play(SoundManager.Instance?.rewarded);
        congratsText?.SetActive(true);
        sunburst?.SetActive(true);
        if (reward?.GetComponent<Animator>() is { } animator)
        {
            animator.SetTrigger(RewardTrigger);
        }

        yield return new WaitForSeconds(CongratsSeconds);
        isRewarding = false;
    }

    private static void Play(SoundManager.Sound? sound) => SoundManager.Instance?.PlaySound(sound, false, true, 1);
}
