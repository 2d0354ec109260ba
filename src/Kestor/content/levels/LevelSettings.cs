using Kestor.Level;
using Kestor.Platform;
using Kestor.Presentation;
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
    public static readonly TemplateField<int> StartingCharacters = TemplateField.Int("startingCharacters", 0, 0, MaxCharacters, required: true);

    /// <summary>Where along the road the crowd starts.</summary>
    public static readonly TemplateField<float> StartZPosition = TemplateField.Float("startZPosition", 0f, -10000f, 10000f);

    /// <summary>Lateral speed of the characters in units per second; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelLateralSpeed = TemplateField.Float("levelLateralSpeed", 0f, 0f, 100f);

    /// <summary>Forward speed of the crowd in units per second; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelForwardSpeed = TemplateField.Float("levelForwardSpeed", 0f, 0f, 100f);

    /// <summary>Seconds the crowd takes to reach full speed; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelForwardAcceleration = TemplateField.Float("levelForwardAcceleration", 0f, 0f, 10f);

    /// <summary>Speed factor over the acceleration phase, from its start (0) to its end (1).</summary>
    public static readonly TemplateField<FloatCurve> ForwardAccelerationCurve =
        TemplateField.Curve("forwardAccelerationCurve", FloatCurve.Linear(0f, 0f, 1f, 1f));

    /// <summary>The level's own character template; without one the game's default is used.</summary>
    public static readonly TemplateField<SpawnTemplate?> LevelCharacterPrefab = TemplateField.CharacterTemplate("levelCharacterPrefab");

    /// <summary>Size of one character slot; counts only together with the level's own character template.</summary>
    public static readonly TemplateField<SysVector3> LevelUnitSize = TemplateField.Vector3("levelUnitSize", new SysVector3(1.2f, 2f, 1.2f), 0.05f, 10f);

    /// <summary>Half the road's width; 0 keeps the game's default.</summary>
    public static readonly TemplateField<float> LevelRoadWidth = TemplateField.Float("levelRoadWidth", 0f, 0f, 50f);

    /// <summary>The colour profile the level starts in, by name; without one the colours on the scene stay.</summary>
    public static readonly TemplateField<ColorProfile?> LevelStartColor = TemplateField.Profile("levelStartColor");

    public static IReadOnlyList<TemplateField> Fields { get; } =
    [
        StartingCharacters, StartZPosition, LevelLateralSpeed, LevelForwardSpeed, LevelForwardAcceleration,
        ForwardAccelerationCurve, LevelCharacterPrefab, LevelUnitSize, LevelRoadWidth, LevelStartColor,
    ];

    /// <summary>Sets on the controller the values the file gives.</summary>
    public static void Apply(LevelControl level, TemplateValues values)
    {
        if (values.TryGet(LevelStartColor, out var startColor))
            level.levelStartColor = startColor;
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
