using Kestor.Level;
using Kestor.Platform;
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

    public static readonly TemplateField<int> StartingCharacters = TemplateField.Int(
        "startingCharacters", 0, 0, MaxCharacters, "number of characters the crowd starts with", required: true);

    public static readonly TemplateField<float> StartZPosition = TemplateField.Float(
        "startZPosition", 0f, -10000f, 10000f, "z at which the crowd starts");

    public static readonly TemplateField<float> LevelLateralSpeed = TemplateField.Float(
        "levelLateralSpeed", 0f, 0f, 100f, "lateral speed of the characters in units per second; 0 keeps the game's default");

    public static readonly TemplateField<float> LevelForwardSpeed = TemplateField.Float(
        "levelForwardSpeed", 0f, 0f, 100f, "forward speed of the crowd in units per second; 0 keeps the game's default");

    public static readonly TemplateField<float> LevelForwardAcceleration = TemplateField.Float(
        "levelForwardAcceleration", 0f, 0f, 10f, "seconds the crowd takes to reach full speed; 0 keeps the game's default");

    public static readonly TemplateField<FloatCurve> ForwardAccelerationCurve = TemplateField.Curve(
        "forwardAccelerationCurve", FloatCurve.Linear(0f, 0f, 1f, 1f), "speed factor over the acceleration phase (time 0..1)");

    public static readonly TemplateField<SpawnTemplate?> LevelCharacterPrefab = TemplateField.CharacterTemplate(
        "levelCharacterPrefab", "the level's own character template; without one the game's default is used");

    public static readonly TemplateField<SysVector3> LevelUnitSize = TemplateField.Vector3(
        "levelUnitSize", new SysVector3(1.2f, 2f, 1.2f), 0.05f, 10f, "size of one character slot; used only with levelCharacterPrefab");

    public static readonly TemplateField<float> LevelRoadWidth = TemplateField.Float(
        "levelRoadWidth", 0f, 0f, 50f, "half the road's width; 0 keeps the game's default");

    public static IReadOnlyList<TemplateField> Fields { get; } =
    [
        StartingCharacters, StartZPosition, LevelLateralSpeed, LevelForwardSpeed, LevelForwardAcceleration,
        ForwardAccelerationCurve, LevelCharacterPrefab, LevelUnitSize, LevelRoadWidth,
    ];

    /// <summary>Sets on the controller the values the file gives.</summary>
    public static void Apply(LevelControl level, TemplateValues values)
    {
        if (values.TryGet(StartingCharacters, out int starting))
            level.startingCharacters = starting;
        if (values.TryGet(StartZPosition, out float startZ))
            level.startZPosition = startZ;
        if (values.TryGet(LevelLateralSpeed, out float lateral))
            level.levelLateralSpeed = lateral;
        if (values.TryGet(LevelForwardSpeed, out float forward))
            level.levelForwardSpeed = forward;
        if (values.TryGet(LevelForwardAcceleration, out float acceleration))
            level.levelForwardAcceleration = acceleration;
        if (values.TryGet(ForwardAccelerationCurve, out var curve))
            level.forwardAccelerationCurve = curve;
        if (values.TryGet(LevelCharacterPrefab, out var character))
            level.levelCharacterPrefab = character;
        if (values.TryGet(LevelUnitSize, out var unitSize))
            level.levelUnitSize = unitSize;
        if (values.TryGet(LevelRoadWidth, out float roadWidth))
            level.levelRoadWidth = roadWidth;
    }
}
