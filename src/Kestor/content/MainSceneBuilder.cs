using System.Numerics;
using Kestor.Content.Course;
using Kestor.Content.Overlay;
using Kestor.Content.Sounds;
using Kestor.Course;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Rendering;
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

    /// <summary>How far either side of the road's middle the cloud banks begin and end: the widest cloud stays clear of the road.</summary>
    private const float CloudBankInner = 15f;
    private const float CloudBankOuter = 50f;

    /// <summary>
    /// Heights and distances ahead of the camera of the clouds: the camera looks down on the road, so the sky it sees is
    /// the haze over the horizon, within the reach of the drawing (140 ahead).
    /// </summary>
    private const float CloudsLow = 2f;
    private const float CloudsHigh = 10f;
    private const float CloudsNear = 95f;
    private const float CloudsFar = 135f;

    private const int CloudsPerBank = 12;
    private const float CloudSpacing = 12f;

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
    /// The clouds, in two banks either side of the road, far enough ahead of the camera to float in the band of sky
    /// over the horizon; the sky keeps level with the camera, so they stay there all through a run and never hang
    /// over the road or the crowd.
    /// </summary>
    private static void BuildSky(Scene scene)
    {
        var sky = scene.CreateObject("Sky");
        sky.AddComponent<SkyFollow>();
        sky.AddComponent<CloudTint>().clouds = CourseMaterials.Cloud;
        var templates = CloudTemplates.Create();
        foreach (float side in new[] { -1f, 1f })
        {
            var bank = sky.CreateChild(side < 0f ? "Clouds Left" : "Clouds Right").AddComponent<CloudGenerator>();
            bank.spawnBoxMin = new Vector3(side < 0f ? -CloudBankOuter : CloudBankInner, CloudsLow, CloudsNear);
            bank.spawnBoxMax = new Vector3(side < 0f ? -CloudBankInner : CloudBankOuter, CloudsHigh, CloudsFar);
            bank.cloudAmount = CloudsPerBank;
            bank.minSpacing = CloudSpacing;
            bank.cloudPrefabs = templates;
        }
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
