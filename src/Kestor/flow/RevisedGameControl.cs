using System.Globalization;
using System.Numerics;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.UI;

namespace Kestor.Flow;

/// <summary>
/// The game controller of the main scene: the game-wide defaults of the level settings, the running
/// level, the start-up of the game, the error reports, and the start and outcome of every level.
/// </summary>
public sealed class RevisedGameControl : Component
{
    public const string levelString = "level";
    public const string failedString = "Failed ";
    public const string zPositionString = " at z ";
    public const string singleSpaceString = " ";

    /// <summary>Stands in an error report for the scene number or the z position when there is none yet.</summary>
    private const string NoneText = "none";

    /// <summary>Seconds between the blackout starting to lift and the new-level message.</summary>
    private const float BlackoutLiftSeconds = 0.5f;

    /// <summary>Seconds between the outcome and its stinger or message.</summary>
    private const float OutcomeMessageDelay = 1f;

    public SceneObject? defaultBackground;
    public CameraScript? defaultCamera;
    public SceneObject? defaultLighting;
    public bool useLives;
    public bool useStars;
    public LevelControl? thisLevel;
    public SpawnTemplate? defaultCharacterPrefab;

    /// <summary>Size of one character slot: x lateral width, y the height of one rank, z depth.</summary>
    public Vector3 defaultUnitSize = new(0.7f, 1.85f, 0.7f);

    /// <summary>Half the road's width: play spans x from minus this to plus this.</summary>
    public float defaultRoadWidth = 5f;

    /// <summary>Lateral speed of the characters, world units per second.</summary>
    public float defaultLateralSpeed = 5f;

    /// <summary>Forward speed of the crowd, world units per second.</summary>
    public float defaultForwardSpeed = 5f;

    /// <summary>Seconds the crowd takes to reach full speed after it starts moving.</summary>
    public float defaultForwardAcceleration = 1f;

    public LayerBits obstacleLayer;
    public LayerBits characterBoundsLayer;
    public LayerBits characterBoundsAndObstacleLayer;
    public int totalScore;
    public LevelManager? levelManager;

    /// <summary>The player's input, for the designer to find; nothing reads it.</summary>
    public RevisedPlayerInput? debugPlayerInput;

    /// <summary>
    /// Level scene to start at for a test run (0: none). A test run neither reads nor writes the save
    /// file, so trying out a level never costs the player their progress.
    /// </summary>
    public int testLevelScene;

    public static RevisedGameControl? inst;

    private int speedsCalculatedFrame;
    private float calculatedLateralFrameSpeed;
    private bool levelInProgress;
    private Sequence? levelStartSequence;

    /// <summary>The running level, or none before the first level starts and once its scene has gone.</summary>
    public static LevelControl? CurrentLevel => Component.Exists(inst) && Component.Exists(inst!.thisLevel) ? inst.thisLevel : null;

    public static SpawnTemplate? CharacterPrefab => CurrentLevel?.levelCharacterPrefab ?? inst!.defaultCharacterPrefab;

    /// <summary>A level's own unit size only counts together with its own character template.</summary>
    public static Vector3 UnitSize =>
        CurrentLevel is { levelCharacterPrefab: not null } level ? level.levelUnitSize : inst!.defaultUnitSize;

    public static float RoadWidth =>
        CurrentLevel is { } level && level.levelRoadWidth != 0f ? level.levelRoadWidth : inst!.defaultRoadWidth;

    public static float ForwardSpeed =>
        CurrentLevel is { levelForwardSpeed: > 0f } level ? level.levelForwardSpeed : inst!.defaultForwardSpeed;

    public static float ForwardAcceleration =>
        CurrentLevel is { levelForwardAcceleration: > 0f } level ? level.levelForwardAcceleration : inst!.defaultForwardAcceleration;

    /// <summary>Lateral distance a character may move this frame; worked out once per frame so every character shares it.</summary>
    public static float LateralFrameSpeed
    {
        get
        {
            var controller = inst!;
            int frame = controller.Engine.Time.FrameCount;
            if (frame != controller.speedsCalculatedFrame)
            {
                float speed = CurrentLevel is { levelLateralSpeed: > 0f } level ? level.levelLateralSpeed : controller.defaultLateralSpeed;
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

    /// <summary>True for a start at a chosen level scene: the save file is left alone.</summary>
    internal bool IsTestRun => testLevelScene > 0;

    private bool HasLevelManager => Component.Exists(levelManager);

    private static UIControl? Overlay => Component.Exists(UIControl.inst) ? UIControl.inst : null;

    protected internal override void Awake()
    {
        if (Component.Exists(inst) && inst != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        inst = this;
        Engine.FaultHandler = ReportFault;

        if (!HasLevelManager)
            levelManager = SceneObject.GetComponent<LevelManager>() ?? Engine.FindObjectOfType<LevelManager>();
        Engine.Services.Haptics.Enabled = true;

        if (Component.Exists(thisLevel))
        {
            Report(LogLevel.Warning, ErrorSeverity.Error, "Current Level set on GameControl... Testing Level");
            StartLevel(thisLevel);
            return;
        }

        if (IsTestRun)
        {
            if (HasLevelManager)
                levelManager!.highestLevelReached = testLevelScene;
            Engine.Services.Log.Warning($"Testing from level scene {testLevelScene}: the save file is not read or written");
        }
        else
        {
            SaveManager.LoadSettings();
        }
        Engine.Services.Analytics.Initialize();
        var social = Engine.Services.Social;
        if (social.IsInitialized)
            social.ActivateApp();
        else
            social.Init(InitCallback);

        if (!HasLevelManager)
            Report(LogLevel.Error, ErrorSeverity.Error, "Level Manager not found");
    }

    protected internal override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }

    public void InitCallback()
    {
        var social = Engine.Services.Social;
        if (social.IsInitialized)
            social.ActivateApp();
        else
            Report(LogLevel.Info, ErrorSeverity.Error, "Failed to Initialize the Facebook SDK");
    }

    /// <summary>
    /// Sends one error event: the sender's description, the message, the level scene and the crowd's z.
    /// Never fails: without a loader or a running level the scene and z read "none".
    /// </summary>
    public static void SubmitErrorToGA(ErrorSeverity inError, string inMessage, string messageFrom)
    {
        if (Component.Exists(inst))
            inst!.SendError(inError, inMessage, messageFrom);
    }

    /// <summary>
    /// A component's report, sent by the controller when there is one and otherwise straight to the analytics
    /// service: a fault met before the main scene is up (or in a build without one) is sent all the same.
    /// </summary>
    public static void SubmitErrorToGA(ErrorSeverity inError, string inMessage, Component sender)
    {
        if (Component.Exists(inst))
            inst!.SendError(inError, inMessage, sender.Describe());
        else
            SendError(sender.Engine.Services, inError, ErrorText(sender.Describe(), inMessage, null, null));
    }

    /// <summary>
    /// The text of an error event, built from its seven pieces: sender, blank, message, " level", the level
    /// scene's number, " at z ", the crowd's z. Without a loader or a level the number or z reads "none".
    /// </summary>
    internal static string ErrorText(string? messageFrom, string? inMessage, int? sceneNo, float? z) =>
        string.Concat([
            messageFrom ?? "", singleSpaceString, inMessage ?? "", singleSpaceString, levelString,
            sceneNo?.ToString(CultureInfo.InvariantCulture) ?? NoneText, zPositionString,
            z is { } at ? FormatZ(at) : NoneText,
        ]);

    /// <summary>A z position as error reports write it: at most 7 significant digits, a point, no trailing zeros.</summary>
    internal static string FormatZ(float z) => (z + 0f).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>An analytics progression name: "level" and the scene number with at least three digits.</summary>
    internal static string ProgressionName(int sceneNo) => levelString + sceneNo.ToString("D3", CultureInfo.InvariantCulture);

    public void StartLevel(LevelControl? newLevel, SceneObject? customBackground = null, SceneObject? customCamera = null, SceneObject? customLighting = null)
    {
        if (!Component.Exists(newLevel))
        {
            Report(LogLevel.Error, ErrorSeverity.Error, "Trying to start a null level");
            return;
        }
        var level = newLevel!;
        thisLevel = level;

        ChooseBetween(level.useCustomLevelBackground, level.customLevelBackground, defaultBackground);
        if (level.useCustomLevelCamera && Component.Exists(level.customLevelCamera))
        {
            if (Component.Exists(defaultCamera))
                defaultCamera!.SceneObject.SetActive(false);
            level.customLevelCamera!.SceneObject.SetActive(true);
            CameraScript.SetMainCamera(level.customLevelCamera);
        }
        else if (Component.Exists(defaultCamera))
        {
            if (Component.Exists(level.customLevelCamera))
                level.customLevelCamera!.SceneObject.SetActive(false);
            defaultCamera!.SceneObject.SetActive(true);
            CameraScript.SetMainCamera(defaultCamera);
        }
        ChooseBetween(level.useCustomLevelLighting, level.customLevelLighting, defaultLighting);

        StopSequence(levelStartSequence);
        levelStartSequence = StartSequence(LevelStart());
    }

    public void levelOutcome(bool victory, int score)
    {
        // A level that ends before its first press still waits for that press: a tap on the outcome's
        // message must not put the ended level back in progress.
        StopSequence(levelStartSequence);
        StartSequence(victory ? Victory(score) : Failure());
    }

    /// <summary>Logs a fault of this controller and reports it.</summary>
    private void Report(LogLevel level, ErrorSeverity severity, string message)
    {
        var log = Engine.Services.Log;
        switch (level)
        {
            case LogLevel.Info:
                log.Info(message);
                break;
            case LogLevel.Warning:
                log.Warning(message);
                break;
            default:
                log.Error(message);
                break;
        }
        SubmitErrorToGA(severity, message, Describe());
    }

    private void SendError(ErrorSeverity severity, string? message, string? sender) =>
        SendError(Engine.Services, severity, ErrorText(sender, message,
            HasLevelManager ? levelManager!.currentAdditiveSceneNo : null,
            Component.Exists(thisLevel) ? thisLevel!.zPosition : null));

    private static void SendError(EngineServices services, ErrorSeverity severity, string text)
    {
        try
        {
            services.Log.Info($"analytics error event ({severity}): {text}");
            services.Analytics.Send(new AnalyticsEvent.Error(severity, text));
        }
        catch (Exception e)
        {
            services.Log.Warning($"error report not sent: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A component's code threw: log it with its stack, report it, and let the game go on.</summary>
    private void ReportFault(Component component, Exception error)
    {
        string sender = component.Describe();
        string message = $"{error.GetType().Name}: {error.Message}";
        Engine.Services.Log.Error($"{sender}: {message}\n{error.StackTrace}");
        SendError(ErrorSeverity.Error, message, sender);
    }

    /// <summary>Shows the level's own object when it asks for it and has one; otherwise the default.</summary>
    private static void ChooseBetween(bool useCustom, SceneObject? custom, SceneObject? fallback)
    {
        if (useCustom && SceneObject.Exists(custom))
        {
            if (SceneObject.Exists(fallback))
                fallback!.SetActive(false);
            custom!.SetActive(true);
        }
        else if (SceneObject.Exists(fallback))
        {
            if (SceneObject.Exists(custom))
                custom!.SetActive(false);
            fallback!.SetActive(true);
        }
    }

    private void SendProgression(ProgressionStatus status, int? value = null)
    {
        if (HasLevelManager)
            Engine.Services.Analytics.Send(new AnalyticsEvent.Progression(status, ProgressionName(levelManager!.currentAdditiveSceneNo), value));
    }

    private IEnumerator<Wait?> LevelStart()
    {
        levelInProgress = false;
        while (Overlay is null)
            yield return null;
        Overlay.Blackout(false, true);
        yield return Wait.Seconds(BlackoutLiftSeconds);
        Overlay?.ShowUIMessage(UIDisplay.NewLevel);
        yield return Wait.Seconds(UIControl.uiSpeed);
        levelInProgress = true;
        while (!(Engine.Pointer.Pressed && (!HasLevelManager || LevelManager.SceneLoaded)))
            yield return null;
        SendProgression(ProgressionStatus.Start);
        levelInProgress = true;
    }

    private IEnumerator<Wait?> Victory(int score)
    {
        SendProgression(ProgressionStatus.Complete, score);
        if (HasLevelManager)
            levelManager!.SaveVictory();
        levelInProgress = false;
        totalScore += score;
        yield return Wait.Seconds(OutcomeMessageDelay);
        PlayStinger(victory: true);
        Overlay?.ShowUIMessage(UIDisplay.Victory);
        yield return Wait.Seconds(UIControl.uiSpeed);
        while (!Engine.Pointer.Pressed)
            yield return null;
        Overlay?.ClearUI();
        if (HasLevelManager)
            levelManager!.LoadNextScene();
    }

    private IEnumerator<Wait?> Failure()
    {
        SendProgression(ProgressionStatus.Fail);
        if (HasLevelManager)
        {
            float z = Component.Exists(thisLevel) ? thisLevel!.zPosition : 0f;
            string name = failedString + ProgressionName(levelManager!.currentAdditiveSceneNo) + zPositionString;
            Engine.Services.Analytics.Send(new AnalyticsEvent.Design(name, z));
        }
        levelInProgress = false;
        PlayStinger(victory: false);
        yield return Wait.Seconds(OutcomeMessageDelay);
        Overlay?.ShowUIMessage(UIDisplay.Fail);
        yield return Wait.Seconds(UIControl.uiSpeed);
        while (!Engine.Pointer.Pressed)
            yield return null;
        Overlay?.ClearUI();
        if (HasLevelManager)
            levelManager!.ReloadScene();
    }

    private static void PlayStinger(bool victory)
    {
        var audio = RevisedAudioManager.inst;
        if (Component.Exists(audio))
            audio!.PlaySingleSound(victory ? audio.levelSuccessStinger : audio.levelFailStinger);
    }
}
