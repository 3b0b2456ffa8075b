using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

public sealed partial class JellyPhysics
{
    /// <summary>Makes a character a static model: removes its spring joints, rigid bodies, sphere colliders and jelly body.</summary>
    public static void DisablePhysicsInCharacterSelectionUI(SceneObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        // joints first: a body that a joint still uses cannot be removed
        foreach (var joint in character.GetComponentsInChildren<SpringJoint>(true))
        {
            DestroyImmediate(joint);
        }

        foreach (var body in character.GetComponentsInChildren<Rigidbody>(true))
        {
            DestroyImmediate(body);
        }

        foreach (var sphere in character.GetComponentsInChildren<SphereCollider>(true))
        {
            DestroyImmediate(sphere);
        }

        var jelly = character.GetComponentInChildren<JellyPhysics>(true);
        if (jelly is not null)
        {
            DestroyImmediate(jelly);
        }
    }
}
