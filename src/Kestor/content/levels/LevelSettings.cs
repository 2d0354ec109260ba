using Kestor.Content.Overlay;
using Kestor.Content.SetPieces;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;
using SysVector2 = System.Numerics.Vector2;
using SysVector3 = System.Numerics.Vector3;

namespace Kestor.Content.Levels;

/// <summary>
/// The level controller's values that a level file sets in its "level" section, named as the controller
/// names them. A value the file leaves out keeps the controller's own default.
/// </summary>
public static class LevelSettings
{
    /// <summary>The largest crowd the game is built to carry.</summary>
    public const int MaxCharacters = 500;

    /// <summary>Number of characters the crowd starts with; every level must say.</summary>
    public static readonly TemplateField<int> StartingCharacters = TemplateField.Int("startingCharacters", 0, 0, MaxCharacters, required: true)
        .Sets<LevelControl>((level, value) => level.startingCharacters = value);

    /// <summary>Where along the road the crowd starts.</summary>
    public static readonly TemplateField<float> StartZPosition = TemplateField.Float("startZPosition", 0f, -10000f, 10000f)
        .Sets<LevelControl>((level, value) => level.startZPosition = value);

    /// <summary>Lateral speed of the characters in units per second; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelLateralSpeed = TemplateField.Float("levelLateralSpeed", 0f, 0f, 100f)
        .Sets<LevelControl>((level, value) => level.levelLateralSpeed = value);

    /// <summary>Forward speed of the crowd in units per second; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelForwardSpeed = TemplateField.Float("levelForwardSpeed", 0f, 0f, 100f)
        .Sets<LevelControl>((level, value) => level.levelForwardSpeed = value);

    /// <summary>Seconds the crowd takes to reach full speed; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelForwardAcceleration = TemplateField.Float("levelForwardAcceleration", 0f, 0f, 10f)
        .Sets<LevelControl>((level, value) => level.levelForwardAcceleration = value);

    /// <summary>
    /// Speed factor over the acceleration phase, from its start (0) to its end (1). It never runs the crowd
    /// backwards, nor faster than a few times its full speed.
    /// </summary>
    public static readonly TemplateField<FloatCurve> ForwardAccelerationCurve =
        TemplateField.Curve("forwardAccelerationCurve", FloatCurve.Linear(0f, 0f, 1f, 1f), new CurveBounds(0f, 10f, 0f, 4f, 50f))
        .Sets<LevelControl>((level, value) => level.forwardAccelerationCurve = value);

    /// <summary>The level's own character template; without one the game's default is used.</summary>
    public static readonly TemplateField<SpawnTemplate?> LevelCharacterPrefab = TemplateField.CharacterTemplate("levelCharacterPrefab")
        .Sets<LevelControl>((level, value) => level.levelCharacterPrefab = value);

    /// <summary>Size of one character slot; counts only together with the level's own character template.</summary>
    public static readonly TemplateField<SysVector3> LevelUnitSize = TemplateField.Vector3("levelUnitSize", new SysVector3(1.2f, 2f, 1.2f), 0.05f, 10f)
        .Sets<LevelControl>((level, value) => level.levelUnitSize = value);

    /// <summary>Half the road's width; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelRoadWidth = TemplateField.Float("levelRoadWidth", 0f, 0f, 50f)
        .Sets<LevelControl>((level, value) => level.levelRoadWidth = value);

    /// <summary>The colour profile the level starts in, by name; without one the colours on the scene stay.</summary>
    public static readonly TemplateField<ColorProfile?> LevelStartColor = TemplateField.Profile("levelStartColor")
        .Sets<LevelControl>((level, value) => level.levelStartColor = value);

    /// <summary>Play in the level's own landscape rather than the main scene's ground.</summary>
    public static readonly TemplateField<bool> UseCustomLevelBackground = TemplateField.Bool("useCustomLevelBackground", false)
        .Sets<LevelControl>((level, value) => level.useCustomLevelBackground = value);

    /// <summary>The level's own landscape, by name.</summary>
    public static readonly TemplateField<string> CustomLevelBackground =
        TemplateField.OneOf("customLevelBackground", LevelBackgrounds.Fields, LevelBackgrounds.Names);

    /// <summary>Play through the level's own camera rig rather than the main scene's.</summary>
    public static readonly TemplateField<bool> UseCustomLevelCamera = TemplateField.Bool("useCustomLevelCamera", false)
        .Sets<LevelControl>((level, value) => level.useCustomLevelCamera = value);

    /// <summary>Camera angles while running, in degrees.</summary>
    public static readonly TemplateField<SysVector3> CameraRotation = TemplateField.Vector3("standardRotation", new SysVector3(29f, 0f, 0f), -89f, 89f)
        .Sets<CameraScript>((rig, value) => rig.standardRotation = value);

    /// <summary>Offset height and depth per unit of screen aspect (height ÷ width); a negative depth is behind the crowd.</summary>
    public static readonly TemplateField<SysVector2> CameraAspectMultiplier = TemplateField.Vector2("aspectToCameraMultiplier", new SysVector2(7f, -8f), -50f, 50f)
        .Sets<CameraScript>((rig, value) => rig.aspectToCameraMultiplier = value);

    public static readonly TemplateField<float> CameraOffsetMoveTime = TemplateField.Float("offsetMoveTime", 0.5f, 0.01f, 10f)
        .Sets<CameraScript>((rig, value) => rig.offsetMoveTime = value);
    public static readonly TemplateField<float> CameraTargetPosMoveTime = TemplateField.Float("targetPosMoveTime", 0.5f, 0.01f, 10f)
        .Sets<CameraScript>((rig, value) => rig.targetPosMoveTime = value);
    public static readonly TemplateField<float> CameraRotationMoveTime = TemplateField.Float("rotationMoveTime", 0.5f, 0.01f, 10f)
        .Sets<CameraScript>((rig, value) => rig.rotationMoveTime = value);

    /// <summary>Vertical field of view in degrees.</summary>
    public static readonly TemplateField<float> CameraFieldOfView = TemplateField.Float("fieldOfView", 60f, 20f, 110f);

    /// <summary>The level's own camera rig: the rig's authored values.</summary>
    public static readonly TemplateGroupField CustomLevelCamera = TemplateField.Group("customLevelCamera",
        [CameraRotation, CameraAspectMultiplier, CameraOffsetMoveTime, CameraTargetPosMoveTime, CameraRotationMoveTime, CameraFieldOfView]);

    /// <summary>Light the level with its own sun rather than the main scene's.</summary>
    public static readonly TemplateField<bool> UseCustomLevelLighting = TemplateField.Bool("useCustomLevelLighting", false)
        .Sets<LevelControl>((level, value) => level.useCustomLevelLighting = value);

    /// <summary>The direction the sunlight travels in; it must point down at least a little.</summary>
    public static readonly TemplateField<SysVector3> LightDirection = TemplateField.Vector3("direction", new SysVector3(-0.35f, -1f, 0.45f), -1f, 1f)
        .Sets<Light>((light, value) => light.Direction = SunDirection(value));

    public static readonly TemplateField<Rgba> LightColor = TemplateField.Color("color", new Rgba(0.62f, 0.62f, 0.62f))
        .Sets<Light>((light, value) => light.Color = value);

    /// <summary>The light every surface gets from the sky, whichever way it faces.</summary>
    public static readonly TemplateField<Rgba> LightAmbientColor = TemplateField.Color("ambientColor", new Rgba(0.55f, 0.58f, 0.65f))
        .Sets<Light>((light, value) => light.AmbientColor = value);

    /// <summary>The level's own lighting.</summary>
    public static readonly TemplateGroupField CustomLevelLighting = TemplateField.Group("customLevelLighting", [LightDirection, LightColor, LightAmbientColor]);

    /// <summary>How far down a sun must point: one at the horizon or above would light nothing from above.</summary>
    private const float LeastSunDrop = 0.05f;

    public static IReadOnlyList<TemplateField> Fields { get; } =
    [
        StartingCharacters, StartZPosition, LevelLateralSpeed, LevelForwardSpeed, LevelForwardAcceleration,
        ForwardAccelerationCurve, LevelCharacterPrefab, LevelUnitSize, LevelRoadWidth, LevelStartColor,
        UseCustomLevelBackground, CustomLevelBackground, UseCustomLevelCamera, CustomLevelCamera, UseCustomLevelLighting, CustomLevelLighting,
    ];

    /// <summary>Sets on the controller the values the file gives.</summary>
    public static void Apply(LevelControl level, TemplateValues values) => values.ApplyGivenTo(level, Fields);

    /// <summary>
    /// Builds in the level's scene the background, camera rig and lighting the file gives it, and hands them to the
    /// controller. A landscape drops away before the end bounce's landing pads, to lie under them.
    /// </summary>
    public static void BuildCustomObjects(Scene scene, LevelControl level, LevelFile file)
    {
        var values = file.Settings;
        if (values.TryGet(CustomLevelBackground, out string background))
        {
            var end = file.Objects.FirstOrDefault(o => o.Template == EndBounceTemplate.Template);
            if (end is null)
            {
                level.customLevelBackground = LevelBackgrounds.Build(scene, background);
            }
            else
            {
                var (padsFrom, padHeight) = EndBounceTemplate.PadStrip(end.Values);
                level.customLevelBackground = LevelBackgrounds.Build(scene, background, padsFrom - LevelBackgrounds.BankBeforePads,
                    padHeight - LevelBackgrounds.LowGroundUnderPads);
            }
        }
        if (values.TryGetGroup(CustomLevelCamera, out var camera))
        {
            var rig = CameraRigBuilder.Build(scene, camera.Get(CameraFieldOfView));
            rig.SceneObject.Name = "Level Camera";
            camera.ApplyTo(rig, CustomLevelCamera.Fields);
            level.customLevelCamera = rig;
        }
        if (values.TryGetGroup(CustomLevelLighting, out var lighting))
        {
            var lightObject = scene.CreateObject("Level Lighting");
            var light = lightObject.AddComponent<Light>();
            lighting.ApplyTo(light, CustomLevelLighting.Fields);
            level.customLevelLighting = lightObject;
        }
    }

    /// <summary>The sun's direction of travel, pointing down at least a little, as a unit vector.</summary>
    private static SysVector3 SunDirection(SysVector3 direction) =>
        SysVector3.Normalize(new SysVector3(direction.X, MathF.Min(direction.Y, -LeastSunDrop), direction.Z));
}
