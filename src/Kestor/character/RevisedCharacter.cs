using System.Numerics;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Character;

/// <summary>
/// One crowd member. The crowd is held together by links, not a grid: each character knows at most one
/// neighbour on its left, right, shoulders (up) and feet (down). Every frame the level asks each row to
/// decide who stands on whom (<see cref="AssignRelationships"/>) and then where it goes
/// (<see cref="AssignMovementTargets"/>).
/// </summary>
public sealed class RevisedCharacter : Component
{
    /// <summary>Links a row walk follows to find the row's end, beyond the crowd's size, before giving the row up as circular.</summary>
    private const int EndWalkLimit = 51;

    /// <summary>Characters a row count or row average takes in, beyond the crowd's size, before giving the row up as circular.</summary>
    private const int RowWalkLimit = 200;

    /// <summary>Characters above a base that a column rank change carries along at most, beyond the crowd's size.</summary>
    private const int ColumnWalkLimit = 200;

    /// <summary>Characters of one row visited by one relationship or movement step at most, beyond the crowd's size.</summary>
    private const int RowVisitLimit = 50;

    /// <summary>Height above a character's rank base, in rank heights, from which the last-resort floor search looks down.</summary>
    private const float FloorSearchStartRanks = 10.5f;

    /// <summary>How far down the drop and floor searches look, in world units.</summary>
    private const float FloorSearchDistance = 100f;

    /// <summary>Stands in for "no floor found" in the floor search; far above any course.</summary>
    private const float NoFloor = 999f;

    /// <summary>Physics layer of a knocked-out character's own object: it counts as an obstacle.</summary>
    public const int KnockedOutLayer = 6;

    /// <summary>Strength of the push towards a deadly object that knocks a character out.</summary>
    private const float KnockOutPush = 2f;

    /// <summary>Seconds a knocked-out character lies on the road at most before it is removed.</summary>
    private const float KnockOutRemoveAfter = 10f;

    /// <summary>Direction of a bounce's launch before it is made a unit vector: up and forward.</summary>
    private static readonly Vector3 BounceLaunch = new(0f, 1f, 1.5f);

    public int? characterRank;
    public int debugRank = -1;
    public float xMovementTarget;
    public readonly RevisedCharacter?[] isNextTo = new RevisedCharacter?[4];
    public bool collected;
    public Material? collectedMat;
    public Material? waitingMat;

    /// <summary>The renderers of the figure's limbs, whose material shows a crowd member or a waiting character.</summary>
    public MeshRenderer[] mRend = [];
    public int relationshipSetOnFrame = -1;
    public int movementTargetSetOnFrame = -1;

    /// <summary>Reserved stamp for the frame movement; nothing sets it.</summary>
    public int frameMovementDoneOnFrame = -1;
    public bool bounced;
    public bool ragDolled;
    public bool landed;
    public float zPositionOnEndObstacle;
    public bool scorer;
    public CharacterAnimatorControl? animControl;

    /// <summary>Which body of <see cref="characterRigidbodyControlList"/> stands for the character's root (its hips).</summary>
    public int rootArrayPos;

    /// <summary>The character's bodies: first the one that carries its contacts while it runs, then its ragdoll's limbs.</summary>
    public List<CharacterRigidbodyControl> characterRigidbodyControlList = [];

    /// <summary>Strength of the launch a bounce pad gives.</summary>
    public float boostModFloat = 60f;
    public Vector3 boostDirection = new(0f, 0.5f, 1f);
    public SceneObject? impactParticle;
    public bool debugCharacter;

    /// <summary>
    /// The trigger through which a waiting character feels the crowd member that touches it (whose object carries
    /// the "Player" tag): switched on only while the character waits, so the crowd's own contacts stay cheap.
    /// </summary>
    public Collider? waitingTrigger;

    private List<RaycastHit>? floorHits;

    /// <summary>Frame on which a movement step last laid this character out; pushed off its supporter later in that frame, it finds its footing at once.</summary>
    private int laidOutOnFrame = -1;
    private bool leftBehind;

    /// <summary>The lateral position the character walks to.</summary>
    public float XTarget
    {
        get => xMovementTarget;
        set => xMovementTarget = value;
    }

    public bool AlreadySetRelationships => relationshipSetOnFrame == Engine.Time.FrameCount;

    public bool AlreadySetMovementTarget => movementTargetSetOnFrame == Engine.Time.FrameCount;

    public bool AlreadyDoneFrameMovement => frameMovementDoneOnFrame == Engine.Time.FrameCount;

    /// <summary>The rank the character is to stand on; a character without one is reported and counts as rank 0.</summary>
    public int RankTarget
    {
        get
        {
            if (characterRank is { } rank)
                return rank;
            Report(ErrorSeverity.Error, "characterRank is null");
            return 0;
        }
    }

    /// <summary>Where the character's feet belong.</summary>
    public Vector3 TargetPosOrigin => new(xMovementTarget, RevisedGameControl.UnitSize.Y * RankTarget, CrowdZ);

    /// <summary>The middle of the character's slot.</summary>
    public Vector3 TargetPosCenter
    {
        get
        {
            float h = RevisedGameControl.UnitSize.Y;
            return new Vector3(xMovementTarget, h * RankTarget + h * 0.5f, CrowdZ);
        }
    }

    public float RankTargetOriginPos => RevisedGameControl.UnitSize.Y * RankTarget;

    /// <summary>Standing exactly at its rank's height; the movement step lands on it exactly.</summary>
    public bool ReachedCorrectRank => Transform.Position.Y == RevisedGameControl.UnitSize.Y * RankTarget;

    public bool ReachedTargetPosition => Vector3.Distance(Transform.Position, TargetPosOrigin) <= 0.00001f;

    private static LevelControl? Level =>
        Exists(RevisedGameControl.inst) && Exists(RevisedGameControl.inst!.thisLevel) ? RevisedGameControl.inst.thisLevel : null;

    private static float CrowdZ => Level?.zPosition ?? 0f;

    /// <summary>True once the character has left the crowd for good, knocked out or dropped by a set piece.</summary>
    public bool LeftBehind => leftBehind;

    /// <summary>Where the body that stands for the character's root is; the character's own place when it has none.</summary>
    public Vector3 rootRBPos => BodyPosition(rootArrayPos);

    protected internal override void Start()
    {
        if (!Exists(animControl))
            animControl = SceneObject.GetComponent<CharacterAnimatorControl>() ?? SceneObject.AddComponent<CharacterAnimatorControl>();
        if (boostDirection != Vector3.Zero)
            boostDirection = Vector3.Normalize(boostDirection);
        SetCollected(collected);
    }

    /// <summary>The neighbour in a direction; a destroyed one counts as none.</summary>
    public RevisedCharacter? GetNextTo(Dir direction)
    {
        var other = isNextTo[(int)direction];
        return other is not null && other.IsAlive ? other : null;
    }

    /// <summary>
    /// Links <paramref name="newValue"/> in <paramref name="direction"/> (none clears the link). Links stay
    /// symmetric, a neighbour is held in one direction only, and the neighbours this change parts lose
    /// their links back. A destroyed character counts as none. Every change touches at most the two
    /// characters and the two they part from, so a crowd of any size is relinked without a deep call chain.
    /// </summary>
    public void SetNextTo(Dir direction, RevisedCharacter? newValue)
    {
        if (newValue == this)
        {
            Report(ErrorSeverity.Error, SceneObject.Name + " is trying to stand " + DirName(direction) + " to itself");
            return;
        }
        if (newValue is not null && !newValue.IsAlive)
            newValue = null;
        if (GetNextTo(direction) == newValue)
            return;
        var old = GetNextTo(direction);
        var back = Opposite(direction);
        if (newValue is not null)
        {
            for (int i = 0; i < 4; i++)
            {
                var d = (Dir)i;
                if (d == direction || GetNextTo(d) != newValue)
                    continue;
                isNextTo[i] = null;
                if (newValue.GetNextTo(Opposite(d)) == this)
                    newValue.isNextTo[(int)Opposite(d)] = null;
            }
        }
        isNextTo[(int)direction] = newValue;
        if (newValue is not null && newValue.GetNextTo(back) != this)
            newValue.HoldBack(back, this, direction);
        if (old is not null && old.GetNextTo(back) == this)
            old.isNextTo[(int)back] = null;
    }

    /// <summary>
    /// The far side of a link <paramref name="holder"/> just made: this character holds it in
    /// <paramref name="back"/> and nowhere else, and the one it held there lets go of it.
    /// </summary>
    private void HoldBack(Dir back, RevisedCharacter holder, Dir holderSide)
    {
        var parted = GetNextTo(back);
        for (int i = 0; i < 4; i++)
        {
            if ((Dir)i != back && GetNextTo((Dir)i) == holder)
                isNextTo[i] = null;
        }
        isNextTo[(int)back] = holder;
        if (parted is not null && parted.GetNextTo(holderSide) == this)
            parted.isNextTo[(int)holderSide] = null;
    }

    /// <summary>The end of this character's row on the asked side (this character when it is that end).</summary>
    public RevisedCharacter GetEndCharacter(bool right) =>
        WalkToEnd(right ? Dir.right : Dir.left, WalkLimit(EndWalkLimit), " Infinite Loop detected");

    public int RankLength()
    {
        int rowWalkLimit = WalkLimit(RowWalkLimit);
        int count = 0;
        for (RevisedCharacter? c = GetEndCharacter(false); c is not null; c = c.GetNextTo(Dir.right))
        {
            count++;
            if (count == rowWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
        }
        return count;
    }

    /// <summary>The average of where the row's characters stand across the road now.</summary>
    public float RankAverageXPos()
    {
        int rowWalkLimit = WalkLimit(RowWalkLimit);
        float sum = 0f;
        int count = 0;
        for (RevisedCharacter? c = GetEndCharacter(false); c is not null; c = c.GetNextTo(Dir.right))
        {
            sum += c.Transform.Position.X;
            count++;
            if (count == rowWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
        }
        return sum / count;
    }

    /// <summary>The average of the row's lateral targets.</summary>
    public float XTargetRankCenter()
    {
        int rowWalkLimit = WalkLimit(RowWalkLimit);
        float sum = 0f;
        int count = 0;
        for (RevisedCharacter? c = GetEndCharacter(false); c is not null; c = c.GetNextTo(Dir.right))
        {
            sum += c.xMovementTarget;
            count++;
            if (count == rowWalkLimit + 1)
            {
                LoopWarning("Infinite Loop detected");
                break;
            }
        }
        return sum / count;
    }

    public void RelationsSetOnThisFrame()
    {
        relationshipSetOnFrame = Engine.Time.FrameCount;
        animControl?.SetAnimAndRelations(this, CharacterAnimatorControl.AnimationCommand.Collected);
    }

    public void SetRankTarget(int newCharacterRank)
    {
        if (characterRank == newCharacterRank)
            return;
        var level = Level;
        if (characterRank is { } old)
            level?.RemoveFromRank(old, this);
        characterRank = newCharacterRank;
        debugRank = newCharacterRank;
        level?.AddToRank(newCharacterRank, this);
    }

    public void ModifyRankTarget(int modification)
    {
        if (modification == 0)
            return;
        var level = Level;
        int newRank;
        if (characterRank is { } old)
        {
            level?.RemoveFromRank(old, this);
            newRank = old + modification;
        }
        else
        {
            Report(ErrorSeverity.Error, "Trying to modify null character rank");
            newRank = modification;
        }
        characterRank = newRank;
        debugRank = newRank;
        level?.AddToRank(newRank, this);
    }

    /// <summary>Gives this character a rank and everyone on its shoulders the ranks above; the column leaves the rows it passes.</summary>
    public void SetStackRankTarget(int newCharacterRank)
    {
        int columnWalkLimit = WalkLimit(ColumnWalkLimit);
        if (characterRank == newCharacterRank)
            return;
        SetRankTarget(newCharacterRank);
        int k = 1;
        for (var above = GetNextTo(Dir.up); above is not null; above = above.GetNextTo(Dir.up), k++)
        {
            if (k > columnWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
            above.SetNextTo(Dir.left, null);
            above.SetNextTo(Dir.right, null);
            above.SetRankTarget(newCharacterRank + k);
        }
    }

    /// <summary>Shifts this character and everyone on its shoulders by some ranks; the column leaves the rows it passes.</summary>
    public void ModifyStackRankTarget(int modification)
    {
        int columnWalkLimit = WalkLimit(ColumnWalkLimit);
        if (modification == 0)
            return;
        ModifyRankTarget(modification);
        int k = 1;
        for (var above = GetNextTo(Dir.up); above is not null; above = above.GetNextTo(Dir.up), k++)
        {
            if (k > columnWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
            above.SetNextTo(Dir.left, null);
            above.SetNextTo(Dir.right, null);
            above.ModifyRankTarget(modification);
        }
    }

    public void TeleportToTargetPos() => Transform.Position = TargetPosOrigin;

    /// <summary>Switches between a crowd member and a character waiting on the road, which stands exactly on the rank of its height.</summary>
    public void SetCollected(bool inCollected)
    {
        collected = inCollected;
        ShowContactRole();
        if (collected)
        {
            SetMaterial(collectedMat);
            animControl?.SetAnimAndRelations(this, CharacterAnimatorControl.AnimationCommand.Collected);
            return;
        }
        SetMaterial(waitingMat);
        float h = RevisedGameControl.UnitSize.Y;
        var position = Transform.Position;
        int rank = (int)MathF.Floor(position.Y / h);
        characterRank = rank;
        debugRank = rank;
        Transform.Position = new Vector3(position.X, h * rank, position.Z);
        animControl?.SetAnimAndRelations(this, CharacterAnimatorControl.AnimationCommand.Uncollected);
    }

    /// <summary>
    /// Takes the character out of the crowd for good: it loses its links and its rank, stays where it is
    /// (or keeps falling) and is removed once behind the camera, at the latest after <paramref name="destroyAfter"/> seconds.
    /// </summary>
    public void LeaveBehind(float destroyAfter, bool suppressSFX)
    {
        if (leftBehind)
            return;
        if (!suppressSFX && Exists(RevisedAudioManager.inst))
            RevisedAudioManager.inst!.PlayRandomSoundFromList(RevisedAudioManager.inst.wallImpactSfxList);
        leftBehind = true;
        ShowContactRole();
        SetNextTo(Dir.left, null);
        SetNextTo(Dir.right, null);
        SetNextTo(Dir.up, null);
        SetNextTo(Dir.down, null);
        if (characterRank is { } rank)
        {
            // A waiting character is in no rank's list: only a crowd member has one to leave.
            if (collected)
                Level?.RemoveFromRank(rank, this);
            characterRank = null;
        }
        StartSequence(DeathTimer(destroyAfter));
    }

    /// <summary>Knocks the character out: a ragdoll pushed towards what hit it, out of the crowd, gone within seconds.</summary>
    public void RagdollAndLeave(Vector3 hitDirection, bool turnIntoObstacle)
    {
        if (leftBehind)
            return;
        if (turnIntoObstacle)
        {
            // The limbs are the knocked-out body from now on: they, not the contact carrier that leaves the
            // simulation, are what the crowd's obstacle probes meet.
            SceneObject.Layer = KnockedOutLayer;
            for (int i = 0; i < characterRigidbodyControlList.Count; i++)
            {
                if (Exists(characterRigidbodyControlList[i]))
                    characterRigidbodyControlList[i].SceneObject.Layer = KnockedOutLayer;
            }
            PlayImpactParticles();
        }
        RagDoll(KnockOutPush * hitDirection);
        LeaveBehind(KnockOutRemoveAfter, false);
    }

    /// <summary>Shows the impact effect where the character's root body is.</summary>
    public void PlayImpactParticles()
    {
        if (!SceneObject.Exists(impactParticle))
            return;
        impactParticle!.Transform.Position = rootRBPos;
        impactParticle.SetActive(true);
    }

    /// <summary>Hands every body to physics with the same push; the animation lets go of the limbs.</summary>
    public void RagDoll(Vector3 forceToAdd)
    {
        ragDolled = true;
        animControl?.EnableAnimator(false);
        Engine.Services.Haptics.Pulse(HapticPulse.Heavy);
        CarryRunningVelocity();
        for (int i = 0; i < characterRigidbodyControlList.Count; i++)
        {
            var body = characterRigidbodyControlList[i];
            if (Exists(body))
                body.Ragdoll(forceToAdd);
        }
    }

    /// <summary>Launches the character up and forward, once.</summary>
    public void Bounce()
    {
        if (bounced)
            return;
        bounced = true;
        Engine.Services.Haptics.Pulse(HapticPulse.Heavy);
        var launch = Vector3.Normalize(BounceLaunch) * boostModFloat;
        CarryRunningVelocity();
        for (int i = 0; i < characterRigidbodyControlList.Count; i++)
        {
            var body = characterRigidbodyControlList[i];
            if (Exists(body))
                body.Ragdoll(launch);
        }
    }

    /// <summary>A landing-pad contact at <paramref name="collisionZPosition"/>: the landing is as far forward as the furthest contact.</summary>
    public void SetScore(float collisionZPosition)
    {
        zPositionOnEndObstacle = MathF.Max(collisionZPosition, zPositionOnEndObstacle);
        landed = true;
    }

    /// <summary>
    /// Decides, once per frame for this character's whole row, who stands on whom: joins nearby rows,
    /// then lets a column give a character to the rank below when the crowd stands higher than the
    /// input target, or lets a neighbour climb on when the target is higher than the crowd.
    /// </summary>
    public void AssignRelationships()
    {
        int rowVisitLimit = WalkLimit(RowVisitLimit);
        int frame = Engine.Time.FrameCount;
        if (relationshipSetOnFrame == frame)
            return;
        CheckForCharactersHorizontal();
        var space = CalcSpaceOnRank();
        RevisedCharacter? c = GetEndCharacter(false);
        int count = 0;
        while (true)
        {
            if (c is null)
            {
                RelationsSetOnThisFrame();
                return;
            }
            bool hasUp = c.GetNextTo(Dir.up) is not null;
            bool reached = c.ReachedCorrectRank;
            if (hasUp)
            {
                if (reached && c.CompareStackHeightToTarget(false))
                    StepDownFrom(c, ref space);
            }
            else if (reached && c.CompareStackHeightToTarget(true) &&
                     (c.GetNextTo(Dir.right) is not null || c.GetNextTo(Dir.left) is not null) &&
                     !UpwardsMovementBlockedByObstacle(c))
            {
                ClimbOnto(c, frame);
            }
            c.RelationsSetOnThisFrame();
            c = c.GetNextTo(Dir.right);
            count++;
            if (count >= rowVisitLimit)
            {
                LoopWarning(" Infinite Loop detected");
                RelationsSetOnThisFrame();
                return;
            }
        }
    }

    /// <summary>Whether the input target height is above the head (<paramref name="targetHigher"/>) or below the feet of the top of this column.</summary>
    public bool CompareStackHeightToTarget(bool targetHigher)
    {
        var top = WalkToEnd(Dir.up, WalkLimit(ColumnWalkLimit) + 2, " Infinite Loop detected");
        float y = Level?.TargetPosition.Y ?? 0f;
        float h = RevisedGameControl.UnitSize.Y;
        return targetHigher ? y > h * (top.RankTarget + 1) : y < h * top.RankTarget;
    }

    /// <summary>
    /// Decides where this character's whole row goes and moves it one step: laid out one unit width
    /// apart around the input target, stopped short of obstacles and kept on the road; each character
    /// keeps standing on a supporter, an obstacle top or the floor, finding a new one when it loses its own.
    /// </summary>
    public void AssignMovementTargets()
    {
        int rowVisitLimit = WalkLimit(RowVisitLimit);
        int frame = Engine.Time.FrameCount;
        if (movementTargetSetOnFrame == frame)
            return;
        var unit = RevisedGameControl.UnitSize;
        float w = unit.X;
        float h = unit.Y;
        var layers = RevisedGameControl.ObstacleLayer;
        var level = Level;
        float z = level?.zPosition ?? 0f;
        var physics = Engine.Physics;

        var end = GetEndCharacter(false);
        int n = RankLength();
        float half = w * (n - 1) * 0.5f;
        // The row's place is kept on the road as a whole: were only its lead end clamped, a row already
        // at the edge would be laid out outwards, over the edge.
        float roadWidth = RevisedGameControl.RoadWidth;
        float reach = roadWidth - w * 0.5f - half;
        float tx = reach >= 0f ? Math.Clamp(level?.TargetPosition.X ?? 0f, -reach, reach) : 0f;
        bool fromRight;
        float offset;
        if (end.xMovementTarget >= tx - half)
        {
            fromRight = false;
            offset = -half;
        }
        else
        {
            fromRight = true;
            end = GetEndCharacter(true);
            offset = half;
        }
        var walk = fromRight ? Dir.left : Dir.right;
        var lead = fromRight ? Dir.right : Dir.left;
        float step = fromRight ? -w : w;
        float f = ClampHorizontalMovement(new Vector3(RankAverageXPos(), h * RankTarget + h * 0.5f, z), tx + offset);

        var first = end;
        RevisedCharacter? c = end;
        int count = 0;
        while (c is not null)
        {
            c.laidOutOnFrame = frame;
            float slotCentre = h * c.RankTarget + h * 0.5f;
            bool? onSurface = null;
            var below = c.GetNextTo(Dir.down);
            if (below is not null)
            {
                float d = below.xMovementTarget;
                if (MathF.Abs(f - d) > w * 0.5f)
                {
                    var dir = f > d ? Dir.right : Dir.left;
                    var next = below.GetNextTo(dir);
                    if (next is null)
                    {
                        onSurface = physics.Raycast(new Vector3(f, slotCentre, z), -Vector3.UnitY, h, layers, out _);
                        if (onSurface.Value || dir != lead)
                            c.SetNextTo(Dir.down, null);
                        else
                            f = ClampSafe(f, d - w * 0.5f, d + w * 0.5f);
                    }
                    else if (next.GetNextTo(Dir.up) is null)
                    {
                        c.SetNextTo(Dir.down, next);
                        f = OverSupporter(f, next);
                    }
                    else if (dir != lead)
                    {
                        ReseatOnto(c, next, dir);
                        f = OverSupporter(f, next);
                    }
                    else
                    {
                        f = ClampSafe(f, d - w * 0.5f, d + w * 0.5f);
                    }
                }
            }
            // Also for a character that has just let go of its supporter: it finds its footing in this
            // same step rather than standing on nothing until the next frame.
            if (c.GetNextTo(Dir.down) is null)
            {
                onSurface ??= physics.Raycast(new Vector3(f, slotCentre, z), -Vector3.UnitY, h, layers, out _);
                if (!onSurface.Value)
                    f = FindSupport(c, f, level, layers);
            }
            // Every character is kept off the road's edge, not only the lead: the walk may go on from a
            // character that kept its old target.
            c.xMovementTarget = ClampSafe(f, w * 0.5f - roadWidth, roadWidth - w * 0.5f);
            c = c.GetNextTo(walk);
            f += step;
            count++;
            if (count == rowVisitLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
        }

        float s = RevisedGameControl.LateralFrameSpeed;
        c = first;
        int moved = 0;
        while (c is not null)
        {
            if (moved == rowVisitLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
            c.movementTargetSetOnFrame = frame;
            var next = c.GetNextTo(walk);
            var position = c.Transform.Position;
            float x = GameMath.MoveTowards(position.X, c.xMovementTarget, s);
            float y = GameMath.MoveTowards(position.Y, h * c.RankTarget, s);
            c.Transform.Position = new Vector3(x, y, z);
            c = next;
            moved++;
        }
    }

    /// <summary>
    /// Where the end of a row moving from <paramref name="startPos"/> towards <paramref name="endX"/> may go:
    /// short of the first obstacle on the way and never over the road's edge.
    /// </summary>
    private float ClampHorizontalMovement(Vector3 startPos, float endX)
    {
        float w = RevisedGameControl.UnitSize.X;
        float roadWidth = RevisedGameControl.RoadWidth;
        bool positive = startPos.X < endX;
        var direction = positive ? Vector3.UnitX : -Vector3.UnitX;
        float distance = MathF.Abs(startPos.X - endX) + w * 0.5f;
        if (Engine.Physics.Raycast(startPos, direction, distance, RevisedGameControl.ObstacleLayer, out var hit))
            endX = positive ? hit.Point.X - w * 0.5f : hit.Point.X + w * 0.5f;
        return ClampSafe(endX, w * 0.5f - roadWidth, roadWidth - w * 0.5f);
    }

    /// <summary>The top character of <paramref name="c"/>'s column steps off it into <paramref name="c"/>'s rank, beside it.</summary>
    private void StepDownFrom(RevisedCharacter c, ref Vector2 space)
    {
        int rowWalkLimit = WalkLimit(RowWalkLimit);
        float w = RevisedGameControl.UnitSize.X;
        var climber = c.GetNextTo(Dir.up)!;
        var supporter = c.GetNextTo(Dir.down);
        if (supporter is not null)
        {
            if (!CheckLayerForSomeoneToStandOn(out int pos, supporter, space))
                return;
            Dir side;
            if (pos >= 1)
            {
                side = Dir.right;
                space.Y -= w;
            }
            else
            {
                side = Dir.left;
                space.X -= w;
            }
            var neighbour = c.GetNextTo(side);
            var newSupporter = supporter.GetNextTo(side);
            climber.SetNextTo(side, neighbour);
            climber.SetNextTo(Opposite(side), c);
            climber.SetNextTo(Dir.down, newSupporter);
            // The climber took the neighbour's supporter: the rest of the row, from that neighbour on,
            // moves one supporter further along.
            var nextSupporter = newSupporter?.GetNextTo(side);
            climber.ModifyStackRankTarget(-1);
            for (int rounds = 0; neighbour is not null && nextSupporter is not null; rounds++)
            {
                if (rounds == rowWalkLimit)
                {
                    LoopWarning(" Infinite Loop detected");
                    break;
                }
                nextSupporter.SetNextTo(Dir.up, neighbour);
                neighbour = neighbour.GetNextTo(side);
                nextSupporter = nextSupporter.GetNextTo(side);
            }
            return;
        }

        Dir floorSide;
        if (space.Y >= w)
        {
            floorSide = Dir.right;
            space.Y -= w;
        }
        else if (space.X >= w)
        {
            floorSide = Dir.left;
            space.X -= w;
        }
        else
        {
            return;
        }
        var beside = c.GetNextTo(floorSide);
        climber.SetNextTo(Dir.down, null);
        climber.SetNextTo(Opposite(floorSide), c);
        climber.SetNextTo(floorSide, beside);
        climber.ModifyStackRankTarget(-1);
        climber.RelationsSetOnThisFrame();
    }

    /// <summary>A neighbour of <paramref name="c"/> climbs onto its shoulders, the right one first.</summary>
    private static void ClimbOnto(RevisedCharacter c, int frame)
    {
        var right = c.GetNextTo(Dir.right);
        if (right is not null && right.CompareStackHeightToTarget(true) && !UpwardsMovementBlockedByObstacle(right))
        {
            var beyond = right.GetNextTo(Dir.right);
            right.SetNextTo(Dir.down, c);
            right.SetNextTo(Dir.right, null);
            right.ModifyStackRankTarget(1);
            if (c.GetNextTo(Dir.down) is null)
                c.SetNextTo(Dir.right, beyond);
            return;
        }
        var left = c.GetNextTo(Dir.left);
        if (left is not null && left.CompareStackHeightToTarget(true) && !UpwardsMovementBlockedByObstacle(left))
        {
            var beyond = left.GetNextTo(Dir.left);
            left.SetNextTo(Dir.down, c);
            left.SetNextTo(Dir.left, null);
            left.ModifyStackRankTarget(1);
            // Already visited in this row: let the pass take it again on its new rank this frame.
            left.relationshipSetOnFrame = frame - 1;
            if (c.GetNextTo(Dir.down) is null)
                c.SetNextTo(Dir.left, beyond);
        }
    }

    /// <summary>Joins rows that stand on one continuous row below, then rows that have come close on this rank.</summary>
    private void CheckForCharactersHorizontal()
    {
        JoinAlongRowBelow(Dir.right);
        JoinAlongRowBelow(Dir.left);

        var level = Level;
        if (level?.FindAllUnconnectedCharacters(this) is not { } heads)
            return;
        for (int i = 0; i < heads.Count; i++)
        {
            var head = heads[i];
            if (head.XTargetRankCenter() >= XTargetRankCenter())
            {
                var end = GetEndCharacter(true);
                var below = end.GetNextTo(Dir.down);
                if (below is null || below.GetNextTo(Dir.right) is null)
                    end.SetNextTo(Dir.right, head);
            }
            else
            {
                var end = GetEndCharacter(false);
                var below = end.GetNextTo(Dir.down);
                if (below is null || below.GetNextTo(Dir.left) is null)
                    end.SetNextTo(Dir.left, head.GetEndCharacter(true));
            }
        }
    }

    /// <summary>From this row's end on <paramref name="side"/>, joins the row standing on the continuation of the row below.</summary>
    private void JoinAlongRowBelow(Dir side)
    {
        int endWalkLimit = WalkLimit(EndWalkLimit);
        bool right = side == Dir.right;
        var end = GetEndCharacter(right);
        if (end.GetNextTo(Dir.down) is null)
            return;
        RevisedCharacter? x = end;
        for (int steps = 0; x is not null; steps++)
        {
            if (steps == endWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                return;
            }
            if (x.GetNextTo(side) is null && x.GetNextTo(Dir.down)?.GetNextTo(side)?.GetNextTo(Dir.up) is { } other)
            {
                // x ends the row as it stands after any earlier join: a row already ending at x is this very row.
                if (other.GetEndCharacter(right) != x)
                    x.SetNextTo(side, other);
                else
                    Engine.Services.Log.Info("new measure used");
            }
            x = x.GetNextTo(side);
        }
    }

    /// <summary>The free road width left (x) and right (y) of this row, measured from where its ends stand now.</summary>
    private Vector2 CalcSpaceOnRank()
    {
        var unit = RevisedGameControl.UnitSize;
        float w = unit.X;
        float h = unit.Y;
        float roadWidth = RevisedGameControl.RoadWidth;
        var layers = RevisedGameControl.ObstacleLayer;
        var physics = Engine.Physics;
        var leftPos = GetEndCharacter(false).Transform.Position;
        var rightPos = GetEndCharacter(true).Transform.Position;
        int n = RankLength();

        float leftEdge = leftPos.X - w * 0.5f;
        float reachRight = roadWidth - leftEdge;
        if (physics.Raycast(new Vector3(leftEdge, leftPos.Y + h * 0.5f, leftPos.Z), Vector3.UnitX, 2f * roadWidth, layers, out var hitRight))
            reachRight = MathF.Min(hitRight.Point.X - leftEdge, roadWidth - leftEdge);

        float rightEdge = rightPos.X + w * 0.5f;
        float reachLeft = roadWidth + rightEdge;
        if (physics.Raycast(new Vector3(rightEdge, rightPos.Y + h * 0.5f, rightPos.Z), -Vector3.UnitX, 2f * roadWidth, layers, out var hitLeft))
            reachLeft = MathF.Min(rightEdge - hitLeft.Point.X, roadWidth + rightEdge);

        // Other rows of the rank take road as well: the road beside this row ends where the nearest of them stands.
        if (Level?.CharactersOnRank(RankTarget) is { } rankMembers)
        {
            for (int i = 0; i < rankMembers.Count; i++)
            {
                var other = rankMembers[i];
                if (!Exists(other))
                    continue;
                float x = other.Transform.Position.X;
                if (x > rightPos.X + w * 0.5f)
                    reachRight = MathF.Min(reachRight, x - w * 0.5f - leftEdge);
                else if (x < leftPos.X - w * 0.5f)
                    reachLeft = MathF.Min(reachLeft, rightEdge - (x + w * 0.5f));
            }
        }

        return new Vector2(MathF.Abs(reachLeft) - n * w, MathF.Abs(reachRight) - n * w);
    }

    /// <summary>
    /// The nearest character of <paramref name="inCharacter"/>'s row with free shoulders within the free
    /// space: out value −k for k places to the left, +k to the right, 0 when there is none. Left wins a tie.
    /// </summary>
    private bool CheckLayerForSomeoneToStandOn(out int freeCharacterRelativePos, RevisedCharacter inCharacter, Vector2 spaceAvailable)
    {
        int rowWalkLimit = WalkLimit(RowWalkLimit);
        float w = RevisedGameControl.UnitSize.X;
        int leftFound = 0;
        var y = inCharacter.GetNextTo(Dir.left);
        for (int k = 1; y is not null && k * w <= spaceAvailable.X; k++)
        {
            if (y.GetNextTo(Dir.up) is null)
            {
                leftFound = k;
                break;
            }
            if (k == rowWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
            y = y.GetNextTo(Dir.left);
        }
        y = inCharacter.GetNextTo(Dir.right);
        for (int k = 1; y is not null && k * w <= spaceAvailable.Y; k++)
        {
            if (y.GetNextTo(Dir.up) is null)
            {
                freeCharacterRelativePos = leftFound > 0 && leftFound <= k ? -leftFound : k;
                return true;
            }
            if (k == rowWalkLimit)
            {
                LoopWarning(" Infinite Loop detected");
                break;
            }
            y = y.GetNextTo(Dir.right);
        }
        freeCharacterRelativePos = -leftFound;
        return leftFound > 0;
    }

    /// <summary>Whether an obstacle, trigger volumes included, lies within one rank height above the character's slot.</summary>
    private static bool UpwardsMovementBlockedByObstacle(RevisedCharacter character)
    {
        var unit = RevisedGameControl.UnitSize;
        return character.Engine.Physics.SphereCast(character.TargetPosCenter, unit.X * 0.5f, Vector3.UnitY, unit.Y,
            RevisedGameControl.ObstacleLayer, includeTriggers: true, out _);
    }

    /// <summary>Moves <paramref name="c"/> and the rest of its row on <paramref name="side"/> one supporter further, starting with <paramref name="supporter"/>.</summary>
    private void ReseatOnto(RevisedCharacter c, RevisedCharacter supporter, Dir side)
    {
        int rowWalkLimit = WalkLimit(RowWalkLimit);
        RevisedCharacter? current = c;
        RevisedCharacter? x = supporter;
        for (int rounds = 0; current is not null; rounds++)
        {
            if (rounds == rowWalkLimit + 1)
            {
                LoopWarning(" Infinite Loop detected");
                return;
            }
            var next = x?.GetNextTo(side);
            var displaced = x?.GetNextTo(Dir.up);
            current.SetNextTo(Dir.down, x);
            var after = current.GetNextTo(side);
            // Someone else stood on the supporter just taken. If its step this frame is behind it, it finds its
            // footing now rather than stand on nothing until the next frame; otherwise its own step finds it.
            if (displaced is not null && displaced != current && displaced != after && displaced.GetNextTo(Dir.down) is null &&
                (displaced.AlreadySetMovementTarget || displaced.laidOutOnFrame == Engine.Time.FrameCount))
                FindFootingAfterStep(displaced);
            current = after;
            x = next;
        }
    }

    /// <summary>A character pushed off its supporter finds its footing where it is going.</summary>
    private void FindFootingAfterStep(RevisedCharacter c)
    {
        var unit = RevisedGameControl.UnitSize;
        var layers = RevisedGameControl.ObstacleLayer;
        var level = Level;
        float f = c.xMovementTarget;
        var slotCentre = new Vector3(f, unit.Y * c.RankTarget + unit.Y * 0.5f, level?.zPosition ?? 0f);
        if (Engine.Physics.Raycast(slotCentre, -Vector3.UnitY, unit.Y, layers, out _))
            return;
        float edge = RevisedGameControl.RoadWidth - unit.X * 0.5f;
        c.xMovementTarget = ClampSafe(FindSupport(c, f, level, layers), -edge, edge);
    }

    /// <summary>
    /// <paramref name="c"/> stands on nothing at <paramref name="f"/>: it takes the top of a column below,
    /// or drops to the surface under it, or to the lowest floor above its rank; returns its x target.
    /// </summary>
    private float FindSupport(RevisedCharacter c, float f, LevelControl? level, LayerBits layers)
    {
        float h = RevisedGameControl.UnitSize.Y;
        float z = level?.zPosition ?? 0f;
        var physics = Engine.Physics;
        int rank = c.RankTarget;

        // The search looks where the character will stand: its x target is kept on the road.
        float edge = RevisedGameControl.RoadWidth - RevisedGameControl.UnitSize.X * 0.5f;
        f = ClampSafe(f, -edge, edge);
        var support = level?.CheckForCharacterBelowToStandOn(f, rank, false);
        if (support is not null && support.GetNextTo(Dir.up) is not null)
            support = support.WalkToEnd(Dir.up, WalkLimit(ColumnWalkLimit) + 1, "Infinite Loop Detected");
        if (support is not null && support.RankTarget >= rank)
        {
            // The column under this spot already reaches the character's rank: the spot is taken. Its top would
            // lift the character, and all on its shoulders, past its rank and the height the player asks for, and
            // everyone pushed off a row there would pile onto the same column. It takes the nearest free shoulders
            // below its rank instead, or failing that the lowest free shoulders in the crowd.
            var ownTop = c.WalkToEnd(Dir.up, WalkLimit(ColumnWalkLimit) + 1, " Infinite Loop detected");
            var place = level!.FindFreeShouldersToStandOn(f, rank, c, ownTop) ?? support;
            StandOn(c, place);
            return place.xMovementTarget;
        }
        if (support is not null)
        {
            StandOn(c, support);
            return f;
        }

        if (physics.Raycast(new Vector3(f, h * rank + h * 0.5f, z), -Vector3.UnitY, FloorSearchDistance, layers, out var hit))
        {
            c.SetNextTo(Dir.right, null);
            c.SetNextTo(Dir.left, null);
            c.SetStackRankTarget(GameMath.RoundToInt(hit.Point.Y / h));
            return f;
        }

        var hits = floorHits ??= [];
        hits.Clear();
        float rankBase = h * rank;
        if (physics.RaycastAll(new Vector3(f, rankBase + FloorSearchStartRanks * h, z), -Vector3.UnitY, FloorSearchDistance, layers, hits) == 0)
            return c.xMovementTarget;
        float lowest = NoFloor;
        var log = Engine.Services.Log;
        for (int i = 0; i < hits.Count; i++)
        {
            var point = hits[i].Point;
            log.Info(point.ToString());
            if (point.Y > rankBase && point.Y < lowest)
                lowest = point.Y;
        }
        log.Warning("Raycast all used to find floor at " + lowest);
        if (lowest == NoFloor)
            return c.xMovementTarget;
        c.SetNextTo(Dir.right, null);
        c.SetNextTo(Dir.left, null);
        c.SetStackRankTarget(GameMath.RoundToInt(lowest / h));
        return f;
    }

    /// <summary><paramref name="c"/> leaves its row and stands, with its column, on <paramref name="supporter"/>'s shoulders.</summary>
    private static void StandOn(RevisedCharacter c, RevisedCharacter supporter)
    {
        c.SetNextTo(Dir.down, supporter);
        c.SetNextTo(Dir.right, null);
        c.SetNextTo(Dir.left, null);
        c.SetStackRankTarget(supporter.RankTarget + 1);
    }

    /// <summary>
    /// A character goes over one supporter a step: its x target stays over the one it now stands on, as when it
    /// is held over its own, so the joins and searches that go by x targets see it where it stands.
    /// </summary>
    private static float OverSupporter(float f, RevisedCharacter supporter)
    {
        float halfWidth = RevisedGameControl.UnitSize.X * 0.5f;
        return ClampSafe(f, supporter.xMovementTarget - halfWidth, supporter.xMovementTarget + halfWidth);
    }

    /// <summary>
    /// The last character reached by following <paramref name="direction"/> links from this one, following
    /// at most <paramref name="limit"/> links; a walk that uses them all is taken for a circle and warned about.
    /// </summary>
    private RevisedCharacter WalkToEnd(Dir direction, int limit, string warning)
    {
        var c = this;
        for (int links = 0; links < limit; links++)
        {
            var next = c.GetNextTo(direction);
            if (next is null)
                return c;
            c = next;
        }
        LoopWarning(warning);
        return c;
    }

    private static Dir Opposite(Dir direction) => (Dir)((int)direction ^ 1);

    private static string DirName(Dir direction) => direction switch
    {
        Dir.left => "left",
        Dir.right => "right",
        Dir.up => "up",
        _ => "down",
    };

    /// <summary>Clamps without throwing when a narrow road puts the bounds the wrong way round (the upper bound wins).</summary>
    private static float ClampSafe(float value, float min, float max) => MathF.Min(MathF.Max(value, min), max);

    private void LoopWarning(string message) => Engine.Services.Log.Warning(message);

    /// <summary>
    /// A walk's bound for the crowd as it is: the authored bound, widened by the number of characters in
    /// the crowd, so that a sound row or column, which never holds a character twice, never reaches it.
    /// </summary>
    private static int WalkLimit(int authored) => authored + (Level?.FiledCharacters ?? 0);

    /// <summary>The world position of one of the character's bodies; the character's own place when there is no such body.</summary>
    private Vector3 BodyPosition(int index)
    {
        if (index < 0 || index >= characterRigidbodyControlList.Count || !Exists(characterRigidbodyControlList[index]))
            return Transform.Position;
        return characterRigidbodyControlList[index].Transform.Position;
    }

    private void SetMaterial(Material? material)
    {
        if (material is null)
            return;
        for (int i = 0; i < mRend.Length; i++)
        {
            if (Exists(mRend[i]))
                mRend[i].SharedMaterial = material;
        }
    }

    /// <summary>
    /// Only a crowd member collects: it carries the "Player" tag, and a waiting character's trigger feels it. A
    /// character out of the crowd for good does neither.
    /// </summary>
    private void ShowContactRole()
    {
        SceneObject.Tag = collected && !leftBehind ? CharacterRigidbodyControl.PlayerTag : SceneObject.Untagged;
        if (Exists(waitingTrigger))
            waitingTrigger!.Enabled = !collected && !leftBehind;
    }

    /// <summary>
    /// Bodies kept out of the simulation while the character ran come into it at the speed the character
    /// was running, which the body that carried its contacts measured.
    /// </summary>
    private void CarryRunningVelocity()
    {
        if (characterRigidbodyControlList.Count == 0 || characterRigidbodyControlList[0]?.rb is not { IsKinematic: true } carrier ||
            !Exists(carrier))
            return;
        var running = carrier.Velocity;
        for (int i = 1; i < characterRigidbodyControlList.Count; i++)
        {
            if (characterRigidbodyControlList[i]?.rb is { Simulated: false } limb && Exists(limb))
                limb.Velocity = running;
        }
    }

    private void Report(ErrorSeverity severity, string message)
    {
        var log = Engine.Services.Log;
        if (severity >= ErrorSeverity.Error)
            log.Error(message);
        else
            log.Warning(message);
        RevisedGameControl.SubmitErrorToGA(severity, message, Describe());
    }

    /// <summary>
    /// Removes the left-behind character as soon as its hips are behind the camera, at the latest
    /// after <paramref name="destroyAfter"/> seconds.
    /// </summary>
    private IEnumerator<Wait?> DeathTimer(float destroyAfter)
    {
        float limit = Engine.Time.Now + destroyAfter;
        while (Engine.Time.Now < limit && rootRBPos.Z >= CameraZ())
            yield return null;
        Engine.Destroy(SceneObject);
    }

    /// <summary>How far along the road the main camera is; with no camera nothing counts as behind it.</summary>
    private float CameraZ() => Engine.MainCamera is { } camera ? camera.Transform.Position.Z : float.NegativeInfinity;
}
