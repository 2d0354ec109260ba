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

    public static RevisedGameControl? inst;

    public static LevelControl? CurrentLevel => inst?.thisLevel;

    public static SpawnTemplate? CharacterPrefab => inst?.defaultCharacterPrefab;

    public static Vector3 UnitSize => inst?.defaultUnitSize ?? new Vector3(0.7f, 1.85f, 0.7f);

    public static float RoadWidth => inst?.defaultRoadWidth ?? 5f;

    public static float ForwardSpeed => inst?.defaultForwardSpeed ?? 5f;

    public static float ForwardAcceleration => inst?.defaultForwardAcceleration ?? 1f;

    public static float LateralFrameSpeed => 0f;

    public static LayerBits ObstacleLayer => inst?.obstacleLayer ?? LayerBits.None;

    public static bool LevelInProgress { get; set; }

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
