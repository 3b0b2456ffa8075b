using System.Collections;
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>The main camera: follows the jelly smoothly during a run, publishes "_CamPos", resets and shakes.</summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Global shader vector holding the camera's position.</summary>
    public const string CamPosProperty = "_CamPos";

    /// <summary>The followed object; the scene supplies one at the jelly's start position, every spawned character replaces it.</summary>
    public Transform? playerTransform;
    public Vector3 velocity;
    public Vector3 originalDistance;
    public float smoothTime = 0.1f;
    public float shakeDuration = 0.1f;
    public float shakeAmount = 0.2f;
    public float decreaseFactor = 0.3f;
    public Vector3 originalPos;
    public float currentShakeDuration;
    public Vector3 defaultPos;

    protected override void OnEnable() => GameManager.PlayerHasBeenSpawned += OnPlayerSpawned;

    protected override void OnDisable() => GameManager.PlayerHasBeenSpawned -= OnPlayerSpawned;

    protected override void Start()
    {
        defaultPos = Transform.Position;
        if (IsAlive(playerTransform))
        {
            originalDistance = Transform.Position - playerTransform!.Position;
        }
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Shader.SetGlobalVector(CamPosProperty, new Vector4(p, 0f));
        var gm = GameManager.Instance;
        if (IsAlive(gm) && gm!.GameState == GameState.Playing && IsAlive(playerTransform))
        {
            Transform.Position = Mathx.SmoothDamp(p, playerTransform!.Position + originalDistance, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
        }
    }

    /// <summary>Back to the position the camera had before its first frame.</summary>
    public void ResetPos() => Transform.Position = defaultPos;

    /// <summary>Straight to the follow position, without smoothing.</summary>
    public void FixPosition()
    {
        if (IsAlive(playerTransform))
        {
            Transform.Position = playerTransform!.Position + originalDistance;
        }
    }

    /// <summary>Shakes around the current position for <see cref="shakeDuration"/> / <see cref="decreaseFactor"/> seconds.</summary>
    public void ShakeCamera() => StartCoroutine(Shake());

    private IEnumerator Shake()
    {
        originalPos = Transform.Position;
        currentShakeDuration = shakeDuration;
        while (currentShakeDuration > 0f)
        {
            Transform.Position = originalPos + Rand.InsideUnitSphere * shakeAmount;
            currentShakeDuration -= Time.DeltaTime * decreaseFactor;
            yield return null;
        }

        Transform.Position = originalPos;
    }

    private void OnPlayerSpawned(Transform player) => playerTransform = player;
}
