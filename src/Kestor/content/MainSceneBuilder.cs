using System.Numerics;
using Kestor.Course;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Content;

/// <summary>
/// Builds the main scene, which stays loaded beside the level scenes: the game controller with its
/// level scene loader, the player's input, the default background and lighting, the clouds, the camera
/// rig, the overlay, the sound player and the colour switcher, with the sky drawn in the theme's sky colour.
/// </summary>
public static class MainSceneBuilder
{
    public const string ControllerObjectName = "Game Control";

    /// <summary>Size of the ground plane: wide enough to fill the view, long enough for any level.</summary>
    private static readonly Vector3 GroundSize = new(600f, 1f, 4000f);

    /// <summary>
    /// Height of the ground, far under the road: the road runs raised over the fields, and what lies below its end
    /// (the landing pads 6 under the road, the cart on them) stays in view above the ground.
    /// </summary>
    private const float GroundHeight = -16f;

    public const string ColorSwitcherObjectName = "Color Switcher";

    /// <param name="testLevelScene">A level scene to start at for a test run, leaving the save file alone.</param>
    /// <param name="defaultProfile">The colour profile the scene starts in; today's colours without one.</param>
    public static RevisedGameControl Build(Scene scene, SpawnTemplate characterTemplate, int? testLevelScene = null,
        ColorProfile? defaultProfile = null)
    {
        // First, so that its fault reports cover the start-up of everything after it.
        var controlObject = scene.CreateObject(ControllerObjectName);
        var loader = controlObject.AddComponent<LevelManager>();
        controlObject.AddComponent<SaveManager>();
        var control = controlObject.AddComponent<RevisedGameControl>();
        control.levelManager = loader;
        control.defaultCharacterPrefab = characterTemplate;
        control.obstacleLayer = GameLayers.ObstacleLayer;
        control.characterBoundsLayer = GameLayers.CharacterBoundsLayer;
        control.characterBoundsAndObstacleLayer = GameLayers.CharacterBoundsAndObstacleLayer;
        control.testLevelScene = testLevelScene ?? 0;

        control.debugPlayerInput = scene.CreateObject("Player Input").AddComponent<RevisedPlayerInput>();
        control.defaultBackground = BuildBackground(scene);
        BuildSky(scene);
        control.defaultLighting = scene.CreateObject("Lighting");
        control.defaultLighting.AddComponent<Light>();
        control.defaultCamera = CameraRigBuilder.Build(scene);
        OverlayBuilder.Build(scene);
        SoundPlayerBuilder.Build(scene);
        scene.CreateObject(ColorSwitcherObjectName).AddComponent<ColorSwitcher>().defaultProfile =
            defaultProfile ?? RoleMaterials.CreateDefaultProfile();
        control.Engine.Render.Skybox = RoleMaterials.Skybox;
        return control;
    }

    /// <summary>
    /// The clouds: ahead of the camera's framing and above the road, along the length of the longest level, so that a
    /// few drift past in the band of sky over the horizon all through a run.
    /// </summary>
    private static void BuildSky(Scene scene)
    {
        var clouds = scene.CreateObject("Sky").AddComponent<CloudGenerator>();
        clouds.spawnBoxMin = new Vector3(-60f, 3f, 40f);
        clouds.spawnBoxMax = new Vector3(60f, 15f, 1200f);
        clouds.cloudAmount = 120;
        clouds.minSpacing = 16f;
        clouds.cloudPrefabs = CloudTemplates.Create();
    }

    private static SceneObject BuildBackground(Scene scene)
    {
        var background = scene.CreateObject("Background");
        var ground = background.CreateChild("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, GroundHeight, GroundSize.Z * 0.5f - 100f);
        ground.Transform.LocalScale = GroundSize;
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane;
        renderer.SharedMaterial = RoleMaterials.BackgroundUnlit;
        renderer.CastShadows = false;
        return background;
    }
}
