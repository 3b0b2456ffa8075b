using System.Numerics;
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>Builds a map scene: light, managers, templates, start floor, wall column, spawner, water, backgrounds, camera, character selection and run controller.</summary>
public static class MapScene
{
    /// <summary>Where the jelly starts (its centre) and where the camera's follow offset is measured from.</summary>
    public static readonly Vector3 PlayerStart = new(0f, Tuning.JellyRadius, 0f);

    public static void BuildCity(Scene scene) => Build(GameMap.City);

    public static void BuildGalaxy(Scene scene) => Build(GameMap.Galaxy);

    private static void Build(GameMap map)
    {
        var materials = Materials.Current;
        GameLayers.Configure();
        Physics.Gravity = Tuning.Gravity;
        // a jump sets the control points' velocities, which does not wake a sleeping body: keep them awake
        PhysicsSystem.Current.AllowSleep = false;
        // the map's own physics step (see Tuning.FixedStep); a slow frame may take 8 steps (80 ms of play) before the
        // game falls behind the music
        Time.FixedDeltaTime = Tuning.FixedStep;
        GameLoop.Current.MaxFixedStepsPerFrame = Tuning.MaxFixedSteps;
        bool city = map == GameMap.City;

        var light = new SceneObject("Light").AddComponent<SceneLight>();
        if (!city)
        {
            light.lightColor = new Color(0.75f, 0.75f, 0.95f);
            light.ambient = new Color(0.35f, 0.33f, 0.5f);
            light.fogColor = new Color(0.03f, 0.03f, 0.12f);
        }

        Managers.Ensure();

        var splat = EffectTemplates.Splat();
        var droplet = EffectTemplates.Droplet(splat, materials.SplashDrop);
        var burst = EffectTemplates.CoinBurst();
        var levels = LevelTemplates.Build(materials.Level, materials.LevelAccent, materials.Hazard, burst);
        // the catalogue is made with the first map and kept by its manager for the process
        var manager = CharacterManager.Instance
            ?? new SceneObject("CharacterManager").AddComponent(new CharacterManager { characters = [.. CharacterTemplates.Build(droplet)] });
        var characters = manager.characters;

        var start = Art.Part(new SceneObject("StartFloorRoot").Transform, "StartFloor", Art.Box, materials.StartFloor,
            new Vector3(0f, -Tuning.StartFloorThickness / 2f, 0f), new Vector3(2f * Tuning.HalfWidth, Tuning.StartFloorThickness, Tuning.SlabDepth));
        Art.Collider(start, Vector3.One, false, "Ground", GameLayers.Ground);

        WallTemplate.PlaceInScene(new Vector3(0f, -Tuning.WallHeight / 5f, 0f));
        var spawnerObject = new SceneObject("LevelSpawner");
        spawnerObject.Transform.Position = new Vector3(0f, -Tuning.FirstLevelDrop, 0f);
        spawnerObject.AddComponent(new LevelSpawner { levelPrefabList = levels });

        var waterStart = new Vector3(0f, -Tuning.WaterStartDepth, 0f);
        SceneObject?[] waters;
        SceneObject?[] backgrounds;
        SceneObject water;
        if (city)
        {
            waters =
            [
                WaterBuilder.Build("Water", new Color(0.2f, 0.75f, 1f, 0.55f), new Color(0.85f, 0.97f, 1f, 0.8f), waterStart),
                WaterBuilder.Build("Water", new Color(0.1f, 0.9f, 0.6f, 0.55f), new Color(0.8f, 1f, 0.9f, 0.8f), waterStart),
            ];
            backgrounds =
            [
                Backdrops.City("#2A1748", "#3D2466", "#5B3A8C", "#FFD23F", 7),
                Backdrops.City("#8FD3FF", "#6FA8C8", "#3F6E8C", "#FFFFFF", 11),
            ];
            water = waters[0]!;
        }
        else
        {
            water = WaterBuilder.Build("Water", new Color(0.85f, 0.2f, 1f, 0.5f), new Color(1f, 0.7f, 1f, 0.85f), waterStart);
            waters = [null, null];
            backgrounds = [Backdrops.Galaxy(5), null];
        }

        var playerStart = new SceneObject("PlayerStart");
        playerStart.Transform.Position = PlayerStart;
        var camObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = PlayerStart + Tuning.CameraOffset;
        camObject.Transform.Rotation = Mathx.Euler(Tuning.CameraPitch, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = Tuning.CameraFieldOfView;
        cam.FarClip = 1500f;
        cam.Background = city ? Color.ParseHtml("#2A1748") : Color.ParseHtml("#070720");
        camObject.AddComponent<CameraController>().playerTransform = playerStart.Transform;
        cam.CullingMask &= ~(1 << GameLayers.CharacterSelection);
        CharacterSelectionView.Build(CharacterScroller.ScrollerStyle.Line);

        var wall = WallTemplate.Build();
        PrepareClones(levels, wall, burst, characters);
        var gmObject = new SceneObject("GameManager");
        gmObject.Transform.Position = spawnerObject.Transform.Position;
        gmObject.AddComponent(new GameManager
        {
            targetFrameRate = Tuning.TargetFrameRate,
            _gameMap = map,
            jumpForce = Tuning.JumpSpeed,
            fallup = Tuning.FallUp,
            lowjump = Tuning.LowJump,
            minLevelOffset = Tuning.MinLevelOffset,
            playerPrefab = characters[0],
            water = water,
            splashMaterial = materials.SplashDrop,
            blobMaterial = materials.Blob,
            levelMaterial = materials.Level,
            playerDeadMaterial = materials.PlayerDead,
            bgrRandom = backgrounds,
            waterRandom = waters,
            wallPrefab = wall,
            dataSong = DataSong.Shared,
            f_BeatDistance = BeatSchedule.MapBeatDistance,
        });
        gmObject.AddComponent<RunLog>();
        if (!city)
        {
            materials.Level.Color = Color.ParseHtml("#3A86FF");
        }
    }

    // clones of what a run spawns, made while the map loads: as many of each as a run has alive at once, so the
    // run's first spawns reuse them as later ones do and no frame of play pays for a new tree
    private static void PrepareClones(List<SceneObject> levels, SceneObject wall, SceneObject burst, SceneObject?[] characters)
    {
        foreach (var level in levels)
        {
            EngineObject.PrepareClones(level, 6);
        }

        EngineObject.PrepareClones(wall, 3);
        EngineObject.PrepareClones(burst, 2);
        // the catalogue's droplets (made with the first map) and the splats they leave
        if (characters is [{ } first, ..] && first.GetComponentInChildren<JellyPhysics>(true)?.splashPrefab is { } droplet)
        {
            EngineObject.PrepareClones(droplet, 12);
            if (droplet.GetComponent<Splash>()?.splashOnGRoundPrefab is { } splat)
            {
                EngineObject.PrepareClones(splat, 24);
            }
        }
    }
}
