using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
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
    /// <summary>Stands for "no lowest rank found" while scanning the registry.</summary>
    private const int NoLowestRank = 999;

    /// <summary>Stands for "no highest rank found" while scanning the registry.</summary>
    private const int NoHighestRank = -999;

    /// <summary>Rank steps one pass may take in a frame, beyond the crowd's size, before it is given up as endless.</summary>
    private const int PassStepLimit = 400;

    /// <summary>How far the camera moves back per unit it rises for a tall crowd (8/7 of the rise).</summary>
    private const float CameraBackPerRise = -0.875f;

    /// <summary>Score a collected character brings.</summary>
    private const int CollectScore = 5;

    /// <summary>Pitch step per combo number beyond the end of the collection sounds.</summary>
    private const float ComboPitchIncrement = 0.02f;

    /// <summary>Font size of a collection's score riser.</summary>
    private const float CollectRiserFontSize = 64f;

    private const string CollectRiserText = "+5";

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
    private readonly List<CharacterPositions> characterPositionsByRank = [];

    /// <summary>Where each rank's record stands in the registry; every rank step of the passes looks one up.</summary>
    private readonly Dictionary<int, int> recordPositionsByRank = [];

    /// <summary>Characters whose objects never collect anybody; nothing fills it, the "Player" tag decides who collects.</summary>
    private readonly List<RevisedCharacter> waitingCharacters = [];

    /// <summary>Seconds after the last collection within which a further collection continues the combo.</summary>
    private readonly float comboLimit = 1f;

    /// <summary>Game-clock time of the last collection; none yet when the level starts, so its first collection starts a combo.</summary>
    private float lastCombo = float.NegativeInfinity;

    /// <summary>Place of the last collection in its combo: 0 for the first, 1 for the second, ...</summary>
    private int comboNo;

    /// <summary>Characters just collected whose bodies have yet to touch the waiting characters they overlap.</summary>
    private readonly List<RevisedCharacter> newMembers = [];
    private readonly List<Collider> touchedByNewMember = [];
    private bool collectingTouched;
    private Vector2 targetPosition;
    private int lastRankHeight;
    private int lastLowestRank;
    private Vector3 lastStandardOffset;
    private SceneObject? camFollowGO;
    private readonly List<RevisedCharacter> rankBuffer = [];
    private readonly List<RevisedCharacter> unconnectedBuffer = [];

    /// <summary>The crowd's forward position.</summary>
    public float zPosition { get; private set; }

    /// <summary>Forward speed of the last frame in units per second; 0 while stopped.</summary>
    public float CurrentSpeed => forwardMovement;

    /// <summary>Characters filed in the rank registry: no sound row, column or pass is longer, so the walk bounds grow with it.</summary>
    public int FiledCharacters { get; private set; }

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

        int lowestRank = NoLowestRank;
        int lowestIndex = -1;
        int highestRank = NoHighestRank;
        int highestOccupied = NoHighestRank;
        int lowestOccupied = NoLowestRank;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var record = characterPositionsByRank[i];
            int rank = record.CharacterRank;
            if (rank < lowestRank)
            {
                lowestRank = rank;
                lowestIndex = i;
            }
            if (rank > highestRank)
                highestRank = rank;
            if (record.AllCharacters.Count > 0)
            {
                if (rank > highestOccupied)
                    highestOccupied = rank;
                if (rank < lowestOccupied)
                    lowestOccupied = rank;
            }
        }

        FollowWithCamera(lowestOccupied, highestOccupied);

        WalkRanks(false, lowestIndex, ref lowestRank, ref highestRank);
        WalkRanks(true, CharacterPositionsListPosition(lowestRank), ref lowestRank, ref highestRank);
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
    public void AddToRank(int rankNo, RevisedCharacter characterToAdd)
    {
        int position = CharacterPositionsListPosition(rankNo);
        if (position == -1)
        {
            var created = new CharacterPositions(rankNo);
            // Room for the whole crowd at once: a rank that fills later, and the passes' copies of it, do not
            // grow their lists mid-run.
            int crowd = CountCollectedCharacters() + 1;
            created.AllCharacters.EnsureCapacity(crowd);
            rankBuffer.EnsureCapacity(crowd);
            unconnectedBuffer.EnsureCapacity(crowd);
            characterPositionsByRank.Add(created);
            position = characterPositionsByRank.Count - 1;
            recordPositionsByRank.Add(rankNo, position);
        }
        var record = characterPositionsByRank[position];
        int before = record.AllCharacters.Count;
        record.AddCharacter(characterToAdd);
        FiledCharacters += record.AllCharacters.Count - before;
    }

    /// <summary>Takes a character off a rank; the rank's record stays even when it empties.</summary>
    public void RemoveFromRank(int rankNo, RevisedCharacter characterToRemove)
    {
        int position = CharacterPositionsListPosition(rankNo);
        if (position == -1)
        {
            Report(ErrorSeverity.Warning, "Trying to remove " + characterToRemove.SceneObject.Name + " from a list that doesn't exist");
            return;
        }
        var record = characterPositionsByRank[position];
        int before = record.AllCharacters.Count;
        record.RemoveCharacter(characterToRemove);
        FiledCharacters += record.AllCharacters.Count - before;
    }

    /// <summary>The nearest free character within one unit width beside <paramref name="inCharacter"/> on its rank.</summary>
    public RevisedCharacter? CheckForAdjacentCharacter(RevisedCharacter inCharacter, bool right)
    {
        var record = RecordOf(inCharacter);
        return record?.FindCharacterToAdd(inCharacter, right);
    }

    /// <summary>
    /// The heads of the other rows near <paramref name="inCharacter"/>'s row on its rank, or none when the
    /// rank has no record. The list is the level's own and is refilled by the next call.
    /// </summary>
    public List<RevisedCharacter>? FindAllUnconnectedCharacters(RevisedCharacter inCharacter)
    {
        var record = RecordOf(inCharacter);
        if (record is null)
            return null;
        record.FindAllUnconnectedCharacters(inCharacter, unconnectedBuffer);
        return unconnectedBuffer;
    }

    /// <summary>
    /// The character a character at <paramref name="inXPosition"/> on <paramref name="inRank"/> can stand on:
    /// within half a unit width by x target, on the highest rank below that has one (or only on the rank
    /// right below), the first in list order within a rank.
    /// </summary>
    public RevisedCharacter? CheckForCharacterBelowToStandOn(float inXPosition, int inRank, bool onlyRankBelow)
    {
        float halfWidth = RevisedGameControl.UnitSize.X * 0.5f;
        RevisedCharacter? found = null;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var record = characterPositionsByRank[i];
            int rank = record.CharacterRank;
            if (onlyRankBelow && rank != inRank - 1)
                continue;
            if (rank >= inRank)
                continue;
            if (found is not null && found.RankTarget > rank)
                continue;
            var characters = record.AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                var c = characters[j];
                if (Component.Exists(c) && MathF.Abs(c.XTarget - inXPosition) < halfWidth)
                {
                    found = c;
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Where a character of <paramref name="inRank"/> that lost its footing over a taken spot at
    /// <paramref name="inXPosition"/> can stand instead: the character with free shoulders nearest by x target
    /// on a rank below, or failing that one on the lowest rank that has any (nearest by x target there). Neither
    /// <paramref name="inCharacter"/> nor the top of its own column, <paramref name="inColumnTop"/>, is offered.
    /// </summary>
    public RevisedCharacter? FindFreeShouldersToStandOn(float inXPosition, int inRank, RevisedCharacter inCharacter, RevisedCharacter inColumnTop)
    {
        RevisedCharacter? below = null;
        float belowDistance = float.MaxValue;
        RevisedCharacter? lowest = null;
        int lowestRank = int.MaxValue;
        float lowestDistance = float.MaxValue;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var record = characterPositionsByRank[i];
            int rank = record.CharacterRank;
            bool isBelow = rank < inRank;
            if (!isBelow && (below is not null || rank > lowestRank))
                continue;
            var characters = record.AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                var c = characters[j];
                if (c == inCharacter || c == inColumnTop || !Component.Exists(c) || c.GetNextTo(Dir.up) is not null)
                    continue;
                float distance = MathF.Abs(c.XTarget - inXPosition);
                if (isBelow)
                {
                    if (distance < belowDistance)
                    {
                        below = c;
                        belowDistance = distance;
                    }
                }
                else if (rank < lowestRank || distance < lowestDistance)
                {
                    lowest = c;
                    lowestRank = rank;
                    lowestDistance = distance;
                }
            }
        }
        return below ?? lowest;
    }

    /// <summary>The characters filed under <paramref name="inRank"/> (the record's own list), or none when the rank has no record.</summary>
    public List<RevisedCharacter>? CharactersOnRank(int inRank)
    {
        int position = CharacterPositionsListPosition(inRank);
        return position == -1 ? null : characterPositionsByRank[position].AllCharacters;
    }

    /// <summary>A new list of every crowd member, rank record by rank record.</summary>
    public List<RevisedCharacter> AllCharactersList()
    {
        var all = new List<RevisedCharacter>();
        foreach (var record in characterPositionsByRank)
        {
            foreach (var c in record.AllCharacters)
            {
                if (Component.Exists(c))
                    all.Add(c);
            }
        }
        return all;
    }

    /// <summary>How many crowd members are left; a destroyed one no longer counts.</summary>
    public int CountCollectedCharacters()
    {
        int count = 0;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var characters = characterPositionsByRank[i].AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                if (Component.Exists(characters[j]))
                    count++;
            }
        }
        return count;
    }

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
    public void CollectWaitingCharacter(RevisedCharacter inCharacter, SceneObject collidedCharacter)
    {
        if (!Component.Exists(inCharacter) || !SceneObject.Exists(collidedCharacter))
        {
            Report(ErrorSeverity.Warning, "Null found when Collecting Character");
            return;
        }
        for (int i = 0; i < waitingCharacters.Count; i++)
        {
            if (Component.Exists(waitingCharacters[i]) && waitingCharacters[i].SceneObject == collidedCharacter)
                return;
        }
        AddToRank(inCharacter.RankTarget, inCharacter);
        Engine.Services.Haptics.Pulse(HapticPulse.Medium);
        inCharacter.SetCollected(true);

        float now = Engine.Time.Now;
        comboNo = now > lastCombo + comboLimit ? 0 : comboNo + 1;
        lastCombo = now;
        if (Component.Exists(RevisedAudioManager.inst))
            RevisedAudioManager.inst!.PlayComboSFX(RevisedAudioManager.inst.collectionSfxList, comboNo, ComboPitchIncrement);

        levelScore += CollectScore;
        var p = inCharacter.Transform.Position;
        var riserStart = new Vector2(0.5f, 0.5f);
        if (Engine.MainCamera is { } camera)
        {
            var v = camera.WorldToViewportPoint(new Vector3(p.X, p.Y + RevisedGameControl.UnitSize.Y, p.Z));
            riserStart = new Vector2(v.X, v.Y);
        }
        if (Component.Exists(UIControl.inst))
            UIControl.inst!.UpdateScore(levelScore, riserStart, CollectRiserText, CollectRiserFontSize);

        newMembers.Add(inCharacter);
        if (!collectingTouched)
            CollectWhatNewMembersTouch();
    }

    /// <summary>
    /// Lays characters out as a solid block from <paramref name="bottomRank"/> up: left to right, as many
    /// per rank as fit across the road, each linked to its left and lower neighbours.
    /// </summary>
    public void FormUpCharacters(List<RevisedCharacter> inCharacterList, int bottomRank, bool teleport, bool suppressCamUpdate)
    {
        var unit = RevisedGameControl.UnitSize;
        float roadWidth = RevisedGameControl.RoadWidth;
        int n = inCharacterList.Count;
        int perRank = (int)MathF.Floor((roadWidth + roadWidth) / unit.X);
        if (perRank < 1)
        {
            Report(ErrorSeverity.Error, "Road half-width " + roadWidth + " is too narrow for a character of width " + unit.X +
                                        "; forming up one character per rank");
            perRank = 1;
        }
        int rankCount = (int)MathF.Ceiling((float)n / perRank);
        float startX = rankCount == 1
            ? unit.X * 0.5f - unit.X * startingCharacters * 0.5f
            : unit.X * perRank * -0.5f;

        if (!suppressCamUpdate)
        {
            int rise = Math.Max(0, lastRankHeight + 1 - CameraScript.RankMoveLimit);
            CameraScript.MoveToNewPosition(new Vector3(0f, unit.Y * lastLowestRank, zPosition), true);
            CameraScript.MoveToNewOffset(CameraScript.StandardPosOffset + new Vector3(0f, unit.Y * rise, unit.Y * rise / CameraBackPerRise));
        }

        int index = 0;
        for (int i = 0; i < rankCount; i++)
        {
            int count = i < rankCount - 1 ? perRank : n - perRank * (rankCount - 1);
            for (int j = 0; j < count; j++)
            {
                var c = inCharacterList[index + j];
                c.XTarget = startX + unit.X * j;
                c.SetRankTarget(bottomRank + i);
                c.SetNextTo(Dir.left, j > 0 ? inCharacterList[index + j - 1] : null);
                c.SetNextTo(Dir.down, i > 0 ? inCharacterList[index - perRank + j] : null);
                c.SetNextTo(Dir.right, null);
                c.SetNextTo(Dir.up, null);
                if (teleport)
                    c.TeleportToTargetPos();
                c.animControl?.SetAnimRelations(c);
                c.animControl?.GiveAnimationCommand(CharacterAnimatorControl.AnimationCommand.Collected);
            }
            index += count;
        }
    }

    /// <summary>
    /// A character just collected touches at once the waiting characters its body overlaps where it stands: a
    /// group waiting shoulder to shoulder is collected one after another, before the crowd walks the new members
    /// away from their neighbours. Members collected meanwhile are looked at in turn.
    /// </summary>
    private void CollectWhatNewMembersTouch()
    {
        collectingTouched = true;
        try
        {
            for (int i = 0; i < newMembers.Count; i++)
            {
                var bodies = newMembers[i].characterRigidbodyControlList;
                if (bodies.Count > 0 && Component.Exists(bodies[0]))
                    TouchWithBody(bodies[0].SceneObject);
            }
        }
        finally
        {
            newMembers.Clear();
            collectingTouched = false;
        }
    }

    /// <summary>Every body that <paramref name="carrier"/>'s solid colliders overlap meets them as a trigger contact.</summary>
    private void TouchWithBody(SceneObject carrier)
    {
        var components = carrier.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Collider { IsTrigger: false, IsActiveAndEnabled: true } body)
                continue;
            touchedByNewMember.Clear();
            Engine.Physics.Overlapping(body, touchedByNewMember);
            for (int j = 0; j < touchedByNewMember.Count; j++)
            {
                var touched = touchedByNewMember[j].SceneObject.GetComponent<CharacterRigidbodyControl>();
                if (Component.Exists(touched))
                    touched!.TriggerContactBegins(body);
            }
        }
        touchedByNewMember.Clear();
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
    /// Keeps the camera on the crowd's lowest occupied rank: a fresh blend when that rank changes, plain
    /// following otherwise, and a higher, further-back framing for every rank of the tallest column beyond what
    /// the standard framing shows. The column is counted from the floor it stands on, so a crowd climbing onto a
    /// platform does not count the platform as crowd and throw the camera far back. The rig is told where the
    /// whole crowd stands, to keep it in the picture.
    /// </summary>
    private void FollowWithCamera(int lowestOccupied, int highestOccupied)
    {
        float h = RevisedGameControl.UnitSize.Y;
        int rankHeight = Math.Max(0, Math.Min(TallestColumn(), highestOccupied - lowestOccupied + 1) - CameraScript.RankMoveLimit);
        if (lowestOccupied != NoLowestRank)
        {
            CameraScript.MoveToNewPosition(new Vector3(0f, h * lowestOccupied, zPosition), lowestOccupied != lastLowestRank);
            var standard = CameraScript.StandardPosOffset;
            if (rankHeight != lastRankHeight || standard != lastStandardOffset)
                CameraScript.MoveToNewOffset(standard + new Vector3(0f, h * rankHeight, h * rankHeight / CameraBackPerRise));
            lastStandardOffset = standard;
            KeepCrowdInView();
        }
        lastRankHeight = rankHeight;
        lastLowestRank = lowestOccupied;
    }

    /// <summary>Characters in the tallest column: from a character with nobody above it down to the one on the floor.</summary>
    private int TallestColumn()
    {
        int tallest = 0;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var characters = characterPositionsByRank[i].AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                if (!Exists(characters[j]) || characters[j].GetNextTo(Dir.up) is not null)
                    continue;
                int height = 1;
                for (var below = characters[j].GetNextTo(Dir.down); below is not null && height <= characterPositionsByRank.Count; below = below.GetNextTo(Dir.down))
                    height++;
                tallest = Math.Max(tallest, height);
            }
        }
        return tallest;
    }

    /// <summary>Tells the rig the box round every crowd member's feet and head, and where the counter stands over it.</summary>
    private void KeepCrowdInView()
    {
        var unit = RevisedGameControl.UnitSize;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        var middle = Vector2.Zero;
        int count = 0;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var characters = characterPositionsByRank[i].AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                if (!Exists(characters[j]))
                    continue;
                var p = characters[j].Transform.Position;
                low = Vector3.Min(low, new Vector3(p.X - unit.X * 0.5f, p.Y, p.Z));
                high = Vector3.Max(high, new Vector3(p.X + unit.X * 0.5f, p.Y + unit.Y, p.Z));
                middle += new Vector2(p.X, p.Z);
                count++;
            }
        }
        if (count == 0)
            return;
        middle /= count;
        CameraScript.KeepInView(low, high, new Vector3(middle.X, high.Y, middle.Y));
    }

    /// <summary>
    /// One pass over every rank number from the lowest to the highest, stepping each character of a rank
    /// from a copy of its list (the steps move characters between ranks). A rank made below the lowest
    /// sends the walk back down to it.
    /// </summary>
    private void WalkRanks(bool movement, int index, ref int lowestRank, ref int highestRank)
    {
        int current = lowestRank;
        int steps = 0;
        int knownRecords = characterPositionsByRank.Count;
        while (current <= highestRank)
        {
            if (index >= 0)
            {
                rankBuffer.Clear();
                rankBuffer.AddRange(characterPositionsByRank[index].AllCharacters);
                for (int i = 0; i < rankBuffer.Count; i++)
                {
                    var c = rankBuffer[i];
                    if (!Component.Exists(c))
                        continue;
                    if (movement)
                    {
                        if (!c.AlreadySetMovementTarget)
                            c.AssignMovementTargets();
                    }
                    else if (!c.AlreadySetRelationships)
                    {
                        c.AssignRelationships();
                    }
                }
                rankBuffer.Clear();
            }
            current++;
            // Records keep their rank and are only ever appended, so only the records this step made can
            // move the walk's bounds; the rest are found through the index.
            for (int i = knownRecords; i < characterPositionsByRank.Count; i++)
            {
                int rank = characterPositionsByRank[i].CharacterRank;
                if (rank < lowestRank)
                {
                    lowestRank = rank;
                    current = rank;
                    Report(ErrorSeverity.Warning, "Lower rank added during relationship assigning, expect Jank");
                }
                if (rank > highestRank)
                    highestRank = rank;
            }
            knownRecords = characterPositionsByRank.Count;
            index = CharacterPositionsListPosition(current);
            steps++;
            if (steps > PassStepLimit + FiledCharacters)
            {
                int frame = Engine.Time.FrameCount;
                if (movement)
                    Report(ErrorSeverity.Error, frame + "Infinite Loop Detected", "Line 278, Infinite Loop");
                else
                    Report(ErrorSeverity.Error, frame + "Infinite Loop", "Line 213, Infinite Loop");
                return;
            }
        }
    }

    /// <summary>Position in the registry of the record of <paramref name="inRank"/>, or −1.</summary>
    private int CharacterPositionsListPosition(int inRank) =>
        recordPositionsByRank.TryGetValue(inRank, out int position) ? position : -1;

    /// <summary>The record of a character's rank target, or none after a report.</summary>
    private CharacterPositions? RecordOf(RevisedCharacter inCharacter)
    {
        int position = CharacterPositionsListPosition(inCharacter.RankTarget);
        if (position != -1)
            return characterPositionsByRank[position];
        Report(ErrorSeverity.Warning, "Trying to look For Adjacent by " + inCharacter.SceneObject.Name + " from a list that doesn't exist");
        return null;
    }

    /// <summary>
    /// Keeps a target on the road and between the bottom of the crowd's lowest occupied rank and the top
    /// of a single column of every crowd member standing there.
    /// </summary>
    private Vector2 ClampInputTarget(Vector2 target)
    {
        float h = RevisedGameControl.UnitSize.Y;
        float roadWidth = RevisedGameControl.RoadWidth;
        int lowest = lastLowestRank;
        int crowd = CountCollectedCharacters();
        return new Vector2(
            MathF.Min(MathF.Max(target.X, -roadWidth), roadWidth),
            MathF.Min(MathF.Max(target.Y, h * lowest), h * (lowest + crowd)));
    }

    private static int RankOfHeight(float y, float h) => (int)MathF.Floor(y / h);

    private static float MiddleOfRank(int rank, float h) => h * 0.5f + h * rank;

    private void Report(ErrorSeverity severity, string message) => Report(severity, message, message);

    private void Report(ErrorSeverity severity, string logText, string reportText)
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
