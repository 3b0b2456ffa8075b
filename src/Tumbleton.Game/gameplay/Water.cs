using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>The rising water: climbs while a run is live, faster the further it lags behind the jelly.</summary>
public sealed class Water : Behaviour
{
    /// <summary>Height gap at which the water climbs at twice the base speed.</summary>
    public const float CatchUpDistance = 50f;

    /// <summary>World position before the first frame; cleaning the scene moves the water back here.</summary>
    public Vector3 defaultPos;

    /// <summary>Set once a character has been spawned; never cleared.</summary>
    public bool moving;

    private bool subscribed;

    protected override void Start()
    {
        GameManager.PlayerHasBeenSpawned += OnPlayerSpawned;
        subscribed = true;
        defaultPos = Transform.Position;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm) || gm!.GameState != GameState.Playing || !moving || !IsAlive(gm.playerController))
        {
            return;
        }

        var pos = Transform.Position;
        float gap = MathF.Abs(gm.playerController!.Transform.Position.Y - pos.Y);
        pos.Y += gm.waterSpeed * Time.DeltaTime * (gap / CatchUpDistance + 1f);
        Transform.Position = pos;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            GameManager.PlayerHasBeenSpawned -= OnPlayerSpawned;
            subscribed = false;
        }
    }

    private void OnPlayerSpawned(Transform player) => moving = true;
}
