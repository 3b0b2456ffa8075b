using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>A wall segment: the first time the jelly touches it during a run, it adds the segment above it.</summary>
public sealed class Wall : Behaviour
{
    private const string PlayerTag = "Player";
    private const float SceneSegmentLift = 500f;

    /// <summary>True once this segment has added the segment above it.</summary>
    public bool spawned;

    /// <summary>The segment's left wall part; its vertical scale is the segment's height.</summary>
    public Transform? lWall;

    protected override void Start()
    {
        // a segment placed in the scene with the flag set seeds one segment far above it
        if (spawned)
        {
            AddSegment(Transform.Position + new Vector3(0f, SceneSegmentLift, 0f));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || spawned || GameManager.Instance is not { GameState: GameState.Playing })
        {
            return;
        }

        spawned = true;
        float height = lWall is not null ? lWall.LocalScale.Y : 0f;
        AddSegment(Transform.Position + new Vector3(0f, height, 0f));
    }

    private static void AddSegment(Vector3 position)
    {
        var gm = GameManager.Instance;
        if (gm?.wallPrefab is null)
        {
            return;
        }

        var segment = Instantiate(gm.wallPrefab, position, Quaternion.Identity);
        gm.InstantiatedWall.Add(segment);

        // cleared before the copy's first frame, so the copy waits for its own touch
        if (segment.GetComponent<Wall>() is { } wall)
        {
            wall.spawned = false;
        }
    }
}
