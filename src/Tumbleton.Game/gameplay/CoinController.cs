/*
 * Animates a coin through coroutines that advance once per frame. Start launches the spin and the
 * bob side by side, one changing rotation and the other height. GoUp sets the stop flag that ends
 * the bob and starts the rise, so a single routine drives the height at a time. The rise ends by
 * deactivating and parking the coin.
 */
using System.Collections;
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Turns a coin about its own vertical axis and bobs it up and down; <see cref="GoUp"/> flies it away.</summary>
public sealed class CoinController : Behaviour
{
    /// <summary>
    /// Applied per frame without delta time, so the spin follows the frame rate: 60 frames a second
    /// give 120 degrees a second.
    /// </summary>
    private const float TurnDegreesPerFrame = 2f;
    private const float BounceTime = 1f;
    private const float BobHeight = 0.5f;
    private const float GoUpHeight = 10f;
    private const float GoUpTime = 0.5f;

    private bool stop;

    protected override void Start()
    {
        StartCoroutine(Turn());
        StartCoroutine(Bob());
    }

    /// <summary>Ends the bob and raises the coin away, then parks it, inactive, under the coin manager.</summary>
    public void GoUp()
    {
        stop = true;
        StartCoroutine(GoUpRoutine());
    }

    private IEnumerator Turn()
    {
        var step = new Vector3(0f, TurnDegreesPerFrame, 0f);
        while (true)
        {
            Transform.Rotate(step);
            yield return null;
        }
    }

    private IEnumerator Bob()
    {
        float half = BounceTime / 2f;
        while (true)
        {
            float startY = Transform.Position.Y;
            float endY = startY + BobHeight;
            for (float elapsed = 0f; elapsed < half; )
            {
                // Checked before the height is written, so no bob step overrides the rise once
                // GoUp has run.
                if (stop)
                {
                    yield break;
                }

                elapsed += Time.DeltaTime;
                SetHeight(Mathx.Lerp(startY, endY, elapsed / half));
                yield return null;
            }

            for (float elapsed = 0f; elapsed < half; )
            {
                if (stop)
                {
                    yield break;
                }

                elapsed += Time.DeltaTime;
                SetHeight(Mathx.Lerp(endY, startY, elapsed / half));
                yield return null;
            }
        }
    }

    private IEnumerator GoUpRoutine()
    {
        // Measured from wherever the bob left the coin, so the rise starts without a jump: from
        // height 1.2 it heads for 11.2.
        float startY = Transform.Position.Y;
        float endY = startY + GoUpHeight;
        for (float elapsed = 0f; elapsed < GoUpTime; )
        {
            elapsed += Time.DeltaTime;
            SetHeight(Mathx.Lerp(startY, endY, elapsed / GoUpTime));
            yield return null;
        }

        SceneObject.SetActive(false);
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = true;
        }

        Transform.Position = Vector3.Zero;
        // Without a living coin manager the coin keeps its current parent, inactive at the origin.
        if (CoinManager.Instance is { } coins)
        {
            Transform.SetParent(coins.Transform);
        }
    }

    private void SetHeight(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
