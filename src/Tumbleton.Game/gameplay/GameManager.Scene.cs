/*
 * Returns the scene to its starting state and picks one of two City looks. CleanScene removes what
 * the run spawned, resets water and camera, draws a variant for setRandomMap to show, and ends
 * with startBit. ContinueGame restores its resume point only after this, because startBit sets the
 * beat index back to 0.
 */
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

public sealed partial class GameManager
{
    private const string LevelColourVariant0 = "#7809C3";
    private const string LevelColourVariant1 = "#0023FD";

    /// <summary>Clears levels, walls and the character, puts water and camera back, draws a new map variant and reloads the beats.</summary>
    public void CleanScene()
    {
        var spawner = LevelSpawner.Instance;
        if (spawner is not null)
        {
            foreach (var level in spawner.Transform.Children)
            {
                Destroy(level.SceneObject);
            }
        }

        if (IsAlive(playerController))
        {
            var carrier = playerController!.Transform;
            // The controller may sit on a child of the spawned character, so its parent is
            // destroyed when it has one.
            Destroy((carrier.Parent ?? carrier).SceneObject);
        }

        DestroyCharacterPreview();

        // Must come before setRandomMap, which can point water at the other variant and leave this
        // one unreset.
        if (IsAlive(water) && water!.GetComponent<Water>() is { } home)
        {
            water.Transform.Position = home.defaultPos;
        }

        if (Camera.Main is { } camera)
        {
            camera.GetComponent<CameraController>()?.ResetPos();
        }

        foreach (var wall in InstantiatedWall)
        {
            DestroyImmediate(wall);
        }

        InstantiatedWall = new List<SceneObject>();
        // The upper bound is exclusive, so this draws 0 or 1.
        rd_bg_map = Rand.Range(0, 2);
        setRandomMap();
        startBit();
    }

    /// <summary>On the City map: shows background and water variant <see cref="rd_bg_map"/> and colours the levels.</summary>
    public void setRandomMap()
    {
        if (_gameMap != GameMap.City)
        {
            return;
        }

        water = waterRandom[rd_bg_map];
        bool second = rd_bg_map == 1;
        bgrRandom[0]?.SetActive(!second);
        waterRandom[0]?.SetActive(!second);
        bgrRandom[1]?.SetActive(second);
        waterRandom[1]?.SetActive(second);
        if (levelMaterial is not null)
        {
            levelMaterial.Color = Color.ParseHtml(second ? LevelColourVariant1 : LevelColourVariant0);
        }
    }
}
