using System.Numerics;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Level;

// Outline: the public surface others build on. The crowd work fills in the behaviour.
public sealed class LevelControl : Component
{
    public bool useCustomLevelBackground;
    public SceneObject? customLevelBackground;
    public bool useCustomLevelCamera;
    public CameraScript? customLevelCamera;
    public bool useCustomLevelLighting;
    public SceneObject? customLevelLighting;
    public float startZPosition;
    public float levelLateralSpeed;
    public float levelForwardSpeed;
    public float levelForwardAcceleration;
    public FloatCurve forwardAccelerationCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
    public int startingCharacters;
    public SpawnTemplate? levelCharacterPrefab;
    public Vector3 levelUnitSize = new(1.2f, 2f, 1.2f);
    public float levelRoadWidth;
    public bool setPieceTakeOver;
    public int levelScore;

    private float forwardMovement = 0f;

    public float zPosition { get; private set; }

    /// <summary>The crowd's forward speed of the last frame in units per second; 0 while it stands.</summary>
    public float CurrentSpeed => forwardMovement;

    public void PlayerStartStopForward(bool start)
    {
    }

    public void AdvanceForwardToPoint(float zTarget)
    {
    }

    public int CountCollectedCharacters() => 0;
}
