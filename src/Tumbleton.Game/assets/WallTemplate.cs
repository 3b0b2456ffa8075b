using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>
/// A wall segment of the column: two thick side walls (the floor halves hide in them when open), a trigger the jelly
/// touches to add the segment above, and a clean-up trigger at its top that the water reaches once the segment is
/// below it. <see cref="Wall.lWall"/>'s vertical scale is the segment's height.
/// </summary>
public static class WallTemplate
{
    public const float Thickness = 30f;

    /// <summary>The template copies are made from ("WallSegment": only the scene's own segment is named "Wall").</summary>
    public static SceneObject Build() => Fill(SceneObject.CreateTemplate("WallSegment"), false);

    /// <summary>The segment placed in the scene with its flag set; it seeds the copy 500 units up.</summary>
    public static SceneObject PlaceInScene(Vector3 position)
    {
        var wall = Fill(new SceneObject("Wall"), true);
        wall.Transform.Position = position;
        return wall;
    }

    private static SceneObject Fill(SceneObject root, bool spawned)
    {
        float h = Tuning.WallHeight, x = Tuning.HalfWidth + Thickness / 2f, depth = Tuning.SlabDepth + 2f;
        Art.Collider(root, new Vector3(2f * Tuning.HalfWidth, h, 4f), true, "Untagged", GameLayers.LevelTrigger, new Vector3(0f, h / 2f, 0f));
        var wall = root.AddComponent<Wall>();
        wall.spawned = spawned;
        // the walls are unit boxes scaled to size, their pivots at the bottom so the vertical scale is the height
        wall.lWall = Side(root.Transform, "lWall", -x, h, depth).Transform;
        Side(root.Transform, "rWall", x, h, depth);
        for (int i = 0; i < 5; i++)
        {
            float y = (i + 0.5f) * h / 5f;
            Art.Part(root.Transform, "Rib", Art.Box, Materials.Current.WallTrim, new Vector3(-Tuning.HalfWidth - 1f, y, -depth / 2f - 0.2f), new Vector3(2f, 3f, 0.4f));
            Art.Part(root.Transform, "Rib", Art.Box, Materials.Current.WallTrim, new Vector3(Tuning.HalfWidth + 1f, y, -depth / 2f - 0.2f), new Vector3(2f, 3f, 0.4f));
        }

        var cleanUp = new SceneObject("CleanUp", root.Transform);
        cleanUp.Transform.LocalPosition = new Vector3(0f, h + 40f, 0f);
        Art.Collider(cleanUp, new Vector3(2f * Tuning.HalfWidth, 2f, 4f), true, "Untagged", GameLayers.CleanUp);
        cleanUp.AddComponent<HideObject>();
        return root;
    }

    private static SceneObject Side(Transform root, string name, float x, float h, float depth)
    {
        var side = new SceneObject(name, root);
        side.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        side.Transform.LocalScale = new Vector3(1f, h, 1f);
        Art.Part(side.Transform, "Block", Art.Box, Materials.Current.Wall, new Vector3(0f, 0.5f, 0f), new Vector3(Thickness, 1f, depth));
        return side;
    }
}
