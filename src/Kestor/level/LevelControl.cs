using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;
using Kestor.UI;

namespace Kestor.Level;

/// <summary>
/// The level's own controller: it owns the crowd. It keeps the crowd's forward position, the rank
/// registry and the input target, and every frame walks the ranks from the lowest up twice: first
/// every row decides who stands on whom, then where it goes. The camera follows the crowd's lowest
/// occupied rank, and the level is lost once no crowd member is left.
/// </summary>
public sealed class LevelControl : Component
{
    /// <summary>The colour profile the level starts in, put on the scene at once; none keeps the colours on the scene.</summary>
    public ColorProfile? levelStartColor;
    public bool useCustomLevelBackground;
    public SceneObject? customLevelBackground;
    public bool useCustomLevelCamera;
    public CameraScript? customLevelCamera;
    public bool useCustomLevelLighting;
    public SceneObject? customLevelLighting;

    /// <summary>Where along the road the crowd starts.</summary>
    public float startZPosition;

    /// <summary>This level's lateral speed in units per second; 0 or less keeps the game's default.</summary>
    public float levelLateralSpeed;

    /// <summary>This level's forward speed in units per second; 0 or less keeps the game's default.</summary>
    public float levelForwardSpeed;

    /// <summary>Seconds this level's crowd takes to reach full speed; 0 or less keeps the game's default.</summary>
    public float levelForwardAcceleration;

    /// <summary>Speed factor over the acceleration phase, from its start (0) to its end (1).</summary>
    public FloatCurve forwardAccelerationCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>How many characters the crowd starts with.</summary>
    public int startingCharacters;
    public SpawnTemplate? levelCharacterPrefab;

    /// <summary>This level's character slot size; only counts together with its own character template.</summary>
    public Vector3 levelUnitSize = new(1.2f, 2f, 1.2f);

    /// <summary>Half this level's road width; 0 keeps the game's default.</summary>
    public float levelRoadWidth;
    public bool setPieceTakeOver;
    public int levelScore;

    /// <summary>The main scene's colour switcher, which puts <see cref="levelStartColor"/> on the scene.</summary>
    public ColorSwitcher? colorSwitcher;

    private float accelerationStartTime;
    private bool advancingForward;
    private float forwardMovement;
    private readonly RankRegistry ranks;
    private readonly CrowdCollector collector;
    private readonly CrowdCamera crowdCamera = new();
    private Vector2 targetPosition;
    private SceneObject? camFollowGO;

    public LevelControl()
    {
        ranks = new RankRegistry(this);
        collector = new CrowdCollector(this);
    }

    /// <summary>The crowd's forward position.</summary>
    public float zPosition { get; private set; }

    /// <summary>Forward speed of the last frame in units per second; 0 while stopped.</summary>
    public float CurrentSpeed => forwardMovement;

    /// <summary>Characters filed in the rank registry: no sound row, column or pass is longer, so the walk bounds grow with it.</summary>
    public int FiledCharacters => ranks.FiledCharacters;

    public SceneObject? CamFollowObj
    {
        set => camFollowGO = value;
    }

    public Vector3 CamFollowObjectPosition =>
        SceneObject.Exists(camFollowGO) ? camFollowGO!.Transform.Position : new Vector3(0f, targetPosition.Y, zPosition);

    /// <summary>The input target: lateral target, target height, and the crowd's forward position.</summary>
    public Vector3 TargetPosition => new(targetPosition.X, targetPosition.Y, zPosition);

    protected internal override void Awake()
    {
        if (!Exists(RevisedGameControl.inst))
        {
            Engine.Services.Log.Warning("If testing level, set CurrentLevel manually on GameControl");
            return;
        }
        RevisedGameControl.inst!.StartLevel(this);
    }

    protected internal override void Start() => StartSequence(StartLevelSequence());

    protected internal override void Update()
    {
        if (setPieceTakeOver || !Exists(RevisedGameControl.inst) || !RevisedGameControl.LevelInProgress)
            return;
        if (advancingForward)
            AdvanceForward();
        else
            forwardMovement = 0f;

        ranks.Scan(out int lowestRank, out int lowestIndex, out int highestRank, out int lowestOccupied, out int highestOccupied);
        crowdCamera.Follow(ranks, lowestOccupied, highestOccupied, zPosition);

        ranks.WalkRanks(false, lowestIndex, ref lowestRank, ref highestRank);
        ranks.WalkRanks(true, ranks.PositionOf(lowestRank), ref lowestRank, ref highestRank);
    }

    protected internal override void LateUpdate()
    {
        var control = RevisedGameControl.inst;
        if (Exists(control) && RevisedGameControl.LevelInProgress && CountCollectedCharacters() <= 0)
            control!.levelOutcome(false, 0);
    }

    /// <summary>Where the crowd is steered to: a white sphere at the input target's place and height, at the crowd's z.</summary>
    protected internal override void OnDrawGizmos(DebugDraw draw) =>
        draw.DrawWireSphere(new Vector3(TargetPosition.X, TargetPosition.Y, zPosition), 0.5f, Rgba.White);

    /// <summary>Starts or stops the crowd running; each start from standing restarts the acceleration.</summary>
    public void PlayerStartStopForward(bool start)
    {
        if (!setPieceTakeOver && start && !advancingForward)
            accelerationStartTime = Engine.Time.Now;
        advancingForward = start;
    }

    /// <summary>One frame of forward motion towards <paramref name="zTarget"/>, never past it; set pieces call it while they drive.</summary>
    public void AdvanceForwardToPoint(float zTarget)
    {
        float speed = RevisedGameControl.ForwardSpeed;
        float now = Engine.Time.Now;
        if (now > accelerationStartTime)
            speed *= forwardAccelerationCurve.Evaluate((now - accelerationStartTime) / RevisedGameControl.ForwardAcceleration);
        forwardMovement = speed;
        zPosition = GameMath.MoveTowards(zPosition, zTarget, speed * Engine.Time.DeltaTime);
    }

    /// <summary>Files a character under a rank, making the rank's record when it has none.</summary>
    public void AddToRank(int rankNo, RevisedCharacter characterToAdd) => ranks.AddToRank(rankNo, characterToAdd);

    /// <summary>Takes a character off a rank; the rank's record stays even when it empties.</summary>
    public void RemoveFromRank(int rankNo, RevisedCharacter characterToRemove) => ranks.RemoveFromRank(rankNo, characterToRemove);

    /// <summary>The nearest free character within one unit width beside <paramref name="inCharacter"/> on its rank.</summary>
    public RevisedCharacter? CheckForAdjacentCharacter(RevisedCharacter inCharacter, bool right) =>
        ranks.CheckForAdjacentCharacter(inCharacter, right);

    /// <summary>
    /// The heads of the other rows near <paramref name="inCharacter"/>'s row on its rank, or none when the
    /// rank has no record. The list is the level's own and is refilled by the next call.
    /// </summary>
    public List<RevisedCharacter>? FindAllUnconnectedCharacters(RevisedCharacter inCharacter) =>
        ranks.FindAllUnconnectedCharacters(inCharacter);

    /// <summary>
    /// The character a character at <paramref name="inXPosition"/> on <paramref name="inRank"/> can stand on:
    /// within half a unit width by x target, on the highest rank below that has one (or only on the rank
    /// right below), the first in list order within a rank.
    /// </summary>
    public RevisedCharacter? CheckForCharacterBelowToStandOn(float inXPosition, int inRank, bool onlyRankBelow) =>
        ranks.CheckForCharacterBelowToStandOn(inXPosition, inRank, onlyRankBelow);

    /// <summary>
    /// Where a character of <paramref name="inRank"/> that lost its footing over a taken spot at
    /// <paramref name="inXPosition"/> can stand instead: the character with free shoulders nearest by x target
    /// on a rank below, or failing that one on the lowest rank that has any (nearest by x target there). Neither
    /// <paramref name="inCharacter"/> nor the top of its own column, <paramref name="inColumnTop"/>, is offered.
    /// </summary>
    public RevisedCharacter? FindFreeShouldersToStandOn(float inXPosition, int inRank, RevisedCharacter inCharacter, RevisedCharacter inColumnTop) =>
        ranks.FindFreeShouldersToStandOn(inXPosition, inRank, inCharacter, inColumnTop);

    /// <summary>The characters filed under <paramref name="inRank"/> (the record's own list), or none when the rank has no record.</summary>
    public List<RevisedCharacter>? CharactersOnRank(int inRank) => ranks.CharactersOnRank(inRank);

    /// <summary>A new list of every crowd member, rank record by rank record.</summary>
    public List<RevisedCharacter> AllCharactersList() => ranks.AllCharactersList();

    /// <summary>How many crowd members are left; a destroyed one no longer counts.</summary>
    public int CountCollectedCharacters() => ranks.CountCollectedCharacters();

    /// <summary>Puts the input target at <paramref name="inputTarget"/>, kept within reach, at the middle of its rank.</summary>
    public void SetInputTarget(Vector2 inputTarget)
    {
        var clamped = ClampInputTarget(inputTarget);
        float h = RevisedGameControl.UnitSize.Y;
        targetPosition = new Vector2(clamped.X, MiddleOfRank(RankOfHeight(clamped.Y, h), h));
    }

    /// <summary>
    /// Moves the input target, kept within reach. The height moves freely inside a rank and jumps to the
    /// middle of a rank as soon as it crosses into it.
    /// </summary>
    public void ModifyInputTarget(Vector2 inputTargetChange)
    {
        float h = RevisedGameControl.UnitSize.Y;
        int oldRank = RankOfHeight(targetPosition.Y, h);
        targetPosition = ClampInputTarget(targetPosition + inputTargetChange);
        int newRank = RankOfHeight(targetPosition.Y, h);
        if (newRank != oldRank)
            targetPosition.Y = MiddleOfRank(newRank, h);
    }

    /// <summary>
    /// A crowd member touched a waiting character: it joins the crowd on the rank where it stands, with a
    /// medium pulse, the combo's collection sound and 5 points shown by a "+5" riser above it.
    /// </summary>
    public void CollectWaitingCharacter(RevisedCharacter inCharacter, SceneObject collidedCharacter) =>
        collector.Collect(inCharacter, collidedCharacter);

    /// <summary>
    /// Lays characters out as a solid block from <paramref name="bottomRank"/> up: left to right, as many
    /// per rank as fit across the road, each linked to its left and lower neighbours.
    /// </summary>
    public void FormUpCharacters(List<RevisedCharacter> inCharacterList, int bottomRank, bool teleport, bool suppressCamUpdate)
    {
        int perRank = FormUp.PerRank(this);
        if (!suppressCamUpdate)
            crowdCamera.FrameFormUp(zPosition);
        FormUp.Lay(inCharacterList, bottomRank, perRank, startingCharacters, teleport);
    }

    /// <summary>One frame of running: full speed, or the acceleration curve's share of it while the crowd picks up speed.</summary>
    private void AdvanceForward()
    {
        float speed = RevisedGameControl.ForwardSpeed;
        float acceleration = RevisedGameControl.ForwardAcceleration;
        float now = Engine.Time.Now;
        if (now < accelerationStartTime + acceleration)
            speed *= forwardAccelerationCurve.Evaluate((now - accelerationStartTime) / acceleration);
        forwardMovement = speed;
        zPosition += speed * Engine.Time.DeltaTime;
    }

    /// <summary>
    /// Keeps a target on the road and between the bottom of the crowd's lowest occupied rank and the top
    /// of a single column of every crowd member standing there.
    /// </summary>
    private Vector2 ClampInputTarget(Vector2 target)
    {
        float h = RevisedGameControl.UnitSize.Y;
        float roadWidth = RevisedGameControl.RoadWidth;
        int lowest = crowdCamera.LastLowestRank;
        int crowd = CountCollectedCharacters();
        return new Vector2(
            MathF.Min(MathF.Max(target.X, -roadWidth), roadWidth),
            MathF.Min(MathF.Max(target.Y, h * lowest), h * (lowest + crowd)));
    }

    private static int RankOfHeight(float y, float h) => (int)MathF.Floor(y / h);

    private static float MiddleOfRank(int rank, float h) => h * 0.5f + h * rank;

    internal void Report(ErrorSeverity severity, string message) => Report(severity, message, message);

    internal void Report(ErrorSeverity severity, string logText, string reportText)
    {
        var log = Engine.Services.Log;
        if (severity >= ErrorSeverity.Error)
            log.Error(logText);
        else
            log.Warning(logText);
        RevisedGameControl.SubmitErrorToGA(severity, reportText, Describe());
    }

    /// <summary>The level's first frame: the crowd is made, formed up on the road's centre line, and the camera put in place.</summary>
    private IEnumerator<Wait?> StartLevelSequence()
    {
        zPosition = startZPosition;
        var control = RevisedGameControl.inst;
        if (!Exists(control))
            yield break;
        targetPosition = new Vector2(0f, RevisedGameControl.UnitSize.Y * 0.5f);
        if (Exists(control!.levelManager))
        {
            while (!LevelManager.SceneLoaded)
                yield return null;
        }

        var starters = new List<RevisedCharacter>(Math.Max(0, startingCharacters));
        var template = RevisedGameControl.CharacterPrefab;
        if (template is null && startingCharacters > 0)
            Report(ErrorSeverity.Error, "No character template to make the crowd from");
        for (int i = 0; template is not null && i < startingCharacters; i++)
        {
            var copy = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, scene: SceneObject.Scene);
            var character = copy.GetComponent<RevisedCharacter>();
            if (character is null)
            {
                Report(ErrorSeverity.Error, "Character template " + template.Name + " has no RevisedCharacter");
                Engine.DestroyImmediate(copy);
                break;
            }
            copy.Name = "Starter " + i;
            starters.Add(character);
        }
        FormUpCharacters(starters, 0, true, false);

        CameraScript.SetNewPosition(new Vector3(0f, 0f, startZPosition));
        CameraScript.SetNewOffset(CameraScript.StandardPosOffset);
        CameraScript.SetNewRotation(CameraScript.StandardEulerRotation);

        levelScore = 0;
        UIControl.inst?.UpdateScore(0);
        foreach (var character in starters)
            character.SetCollected(true);

        if (levelStartColor is not null)
        {
            if (Exists(colorSwitcher))
                colorSwitcher!.StartSwitchProfile(levelStartColor, false);
            else
                Report(ErrorSeverity.Error, "No color switcher to put the level's colour profile " + levelStartColor.name + " on the scene");
        }
    }
}
