using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Clean-up trigger: removes its parent once anything touches it during a run (except the scene's own wall and background).</summary>
public sealed class HideObject : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (GameManager.Instance is not { GameState: GameState.Playing })
        {
            return;
        }

        var parent = Transform.Parent;
        if (parent is null || parent.Name == "Wall" || parent.Name == "bgr")
        {
            return;
        }

        Destroy(parent.SceneObject);
    }
}
