using System.Numerics;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Flow;

// Outline: the public surface others build on. The flow work fills in the behaviour.
public sealed class RevisedGameControl : Component
{
    public SceneObject? defaultBackground;
    public CameraScript? defaultCamera;
    public SceneObject? defaultLighting;
    public bool useLives;
    public bool useStars;
    public LevelControl? thisLevel;
    public SpawnTemplate? defaultCharacterPrefab;
    public Vector3 defaultUnitSize = new(0.7f, 1.85f, 0.7f);
    public float defaultRoadWidth = 5f;
    public float defaultLateralSpeed = 5f;
    public float defaultForwardSpeed = 5f;
    public float defaultForwardAcceleration = 1f;
    public LayerBits obstacleLayer;
    public LayerBits characterBoundsLayer;
    public LayerBits characterBoundsAndObstacleLayer;
    public int totalScore;
    public LevelManager? levelManager;

    private int speedsCalculatedFrame;
    private float calculatedLateralFrameSpeed;
    private bool levelInProgress;

    public static RevisedGameControl? inst;

    public static LevelControl? CurrentLevel => inst!.thisLevel;

    /// <summary>The running level, or none once its scene has gone.</summary>
    private static LevelControl? LiveLevel => Component.Exists(inst!.thisLevel) ? inst.thisLevel : null;

    public static SpawnTemplate? CharacterPrefab => LiveLevel?.levelCharacterPrefab ?? inst!.defaultCharacterPrefab;

    /// <summary>A level's own unit size only counts together with its own character template.</summary>
    public static Vector3 UnitSize =>
        LiveLevel is { levelCharacterPrefab: not null } level ? level.levelUnitSize : inst!.defaultUnitSize;

    public static float RoadWidth =>
        LiveLevel is { } level && level.levelRoadWidth != 0f ? level.levelRoadWidth : inst!.defaultRoadWidth;

    public static float ForwardSpeed =>
        inst!.thisLevel!.levelForwardSpeed > 0f ? inst.thisLevel.levelForwardSpeed : inst.defaultForwardSpeed;

    public static float ForwardAcceleration =>
        inst!.thisLevel!.levelForwardAcceleration > 0f ? inst.thisLevel.levelForwardAcceleration : inst.defaultForwardAcceleration;

    /// <summary>Lateral distance a character may move this frame; worked out once per frame so every character shares it.</summary>
    public static float LateralFrameSpeed
    {
        get
        {
            var controller = inst!;
            int frame = controller.Engine.Time.FrameCount;
            if (frame != controller.speedsCalculatedFrame)
            {
                float level = controller.thisLevel!.levelLateralSpeed;
                float speed = level > 0f ? level : controller.defaultLateralSpeed;
                controller.calculatedLateralFrameSpeed = speed * controller.Engine.Time.DeltaTime;
                controller.speedsCalculatedFrame = frame;
            }
            return controller.calculatedLateralFrameSpeed;
        }
    }

    public static LayerBits ObstacleLayer => inst!.obstacleLayer;

    public static LayerBits CharacterBoundsLayer => inst!.characterBoundsLayer;

    public static LayerBits CharacterAndObstacleLayer => inst!.characterBoundsAndObstacleLayer;

    public static bool LevelInProgress
    {
        get => inst!.levelInProgress;
        set => inst!.levelInProgress = value;
    }

    public static void SubmitErrorToGA(ErrorSeverity inError, string inMessage, string messageFrom)
    {
    }

    public void StartLevel(LevelControl? newLevel, SceneObject? customBackground = null, SceneObject? customCamera = null, SceneObject? customLighting = null)
    {
    }

    public void levelOutcome(bool victory, int score)
    {
    }
}
