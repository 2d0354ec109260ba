using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Character;

/// <summary>
/// One crowd member. The crowd is held together by links, not a grid: each character knows at most one
/// neighbour on its left, right, shoulders (up) and feet (down). Every frame the level asks each row to
/// decide who stands on whom (<see cref="AssignRelationships"/>, worked out by <see cref="RelationshipPass"/>)
/// and then where it goes (<see cref="AssignMovementTargets"/>, worked out by <see cref="RowLayout"/>).
/// </summary>
public sealed class RevisedCharacter : Component
{
    /// <summary>Physics layer of a knocked-out character's own object: it counts as an obstacle.</summary>
    public const int KnockedOutLayer = 6;

    /// <summary>Strength of the push towards a deadly object that knocks a character out.</summary>
    private const float KnockOutPush = 2f;

    /// <summary>Seconds a knocked-out character lies on the road at most before it is removed.</summary>
    private const float KnockOutRemoveAfter = 10f;

    /// <summary>Direction of a bounce's launch before it is made a unit vector: up and forward.</summary>
    private static readonly Vector3 BounceLaunch = new(0f, 1f, 1.5f);

    /// <summary>The debug view's cube of a character left behind.</summary>
    private static readonly Rgba LeftBehindGizmo = new(0.5f, 0.5f, 0.5f);

    /// <summary>The debug view's line to each neighbour, by direction: its shift off the slot's centre and its colour.</summary>
    private static readonly (Vector3 shift, Rgba color)[] LinkGizmos =
    [
        (new Vector3(-0.1f, -0.2f, 0f), new Rgba(1f, 0f, 0f)),
        (new Vector3(0.1f, 0.2f, 0f), new Rgba(0f, 0f, 1f)),
        (new Vector3(0.2f, 0.1f, 0f), new Rgba(1f, 1f, 0f)),
        (new Vector3(-0.2f, -0.1f, 0f), new Rgba(0f, 1f, 0f)),
    ];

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

    /// <summary>Frame on which a movement step last laid this character out; pushed off its supporter later in that frame, it finds its footing at once.</summary>
    internal int laidOutOnFrame = -1;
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
            float unitHeight = RevisedGameControl.UnitSize.Y;
            return new Vector3(xMovementTarget, unitHeight * RankTarget + unitHeight * 0.5f, CrowdZ);
        }
    }

    public float RankTargetOriginPos => RevisedGameControl.UnitSize.Y * RankTarget;

    /// <summary>Standing exactly at its rank's height; the movement step lands on it exactly.</summary>
    public bool ReachedCorrectRank => Transform.Position.Y == RevisedGameControl.UnitSize.Y * RankTarget;

    public bool ReachedTargetPosition => Vector3.Distance(Transform.Position, TargetPosOrigin) <= 0.00001f;

    private static float CrowdZ => RevisedGameControl.CurrentLevel?.zPosition ?? 0f;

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

    /// <summary>
    /// The crowd's link graph for a maintainer: a cube round the slot the character is headed for (black, grey at its
    /// own z once left behind) and a line to each neighbour's slot, red left, blue right, yellow up, green down, each
    /// kind shifted a little so that the four stay apart.
    /// </summary>
    protected internal override void OnDrawGizmos(DebugDraw draw)
    {
        if (!collected || characterRank is null || !Exists(RevisedGameControl.inst))
            return;
        var centre = TargetPosCenter;
        if (leftBehind)
            centre.Z = Transform.Position.Z;
        draw.DrawWireCube(centre, RevisedGameControl.UnitSize, leftBehind ? LeftBehindGizmo : Rgba.Black);
        for (int i = 0; i < LinkGizmos.Length; i++)
        {
            if (GetNextTo((Dir)i) is not { characterRank: not null } other)
                continue;
            var (shift, color) = LinkGizmos[i];
            draw.DrawLine(centre + shift, other.TargetPosCenter + shift, color);
        }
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
                var held = (Dir)i;
                if (held == direction || GetNextTo(held) != newValue)
                    continue;
                isNextTo[i] = null;
                if (newValue.GetNextTo(Opposite(held)) == this)
                    newValue.isNextTo[(int)Opposite(held)] = null;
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
        WalkToEnd(right ? Dir.right : Dir.left, BoundedWalk.RowEnd, BoundedWalk.Warning);

    public int RankLength()
    {
        var walk = BoundedWalk.ForCrowd(Engine.Services.Log, BoundedWalk.Row, BoundedWalk.Warning);
        int count = 0;
        for (RevisedCharacter? member = GetEndCharacter(false); member is not null; member = member.GetNextTo(Dir.right))
        {
            count++;
            if (!walk.AfterStep())
                break;
        }
        return count;
    }

    /// <summary>The average of where the row's characters stand across the road now.</summary>
    public float RankAverageXPos()
    {
        var walk = BoundedWalk.ForCrowd(Engine.Services.Log, BoundedWalk.Row, BoundedWalk.Warning);
        float sum = 0f;
        int count = 0;
        for (RevisedCharacter? member = GetEndCharacter(false); member is not null; member = member.GetNextTo(Dir.right))
        {
            sum += member.Transform.Position.X;
            count++;
            if (!walk.AfterStep())
                break;
        }
        return sum / count;
    }

    /// <summary>The average of the row's lateral targets.</summary>
    public float XTargetRankCenter()
    {
        var walk = BoundedWalk.ForCrowd(Engine.Services.Log, BoundedWalk.Row + 1, "Infinite Loop detected");
        float sum = 0f;
        int count = 0;
        for (RevisedCharacter? member = GetEndCharacter(false); member is not null; member = member.GetNextTo(Dir.right))
        {
            sum += member.xMovementTarget;
            count++;
            if (!walk.AfterStep())
                break;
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
        var level = RevisedGameControl.CurrentLevel;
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
        var level = RevisedGameControl.CurrentLevel;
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
        var column = BoundedWalk.ForCrowd(Engine.Services.Log, BoundedWalk.Column, BoundedWalk.Warning);
        if (characterRank == newCharacterRank)
            return;
        SetRankTarget(newCharacterRank);
        int ranksUp = 1;
        for (var above = GetNextTo(Dir.up); above is not null && column.BeforeStep(); above = above.GetNextTo(Dir.up), ranksUp++)
        {
            above.SetNextTo(Dir.left, null);
            above.SetNextTo(Dir.right, null);
            above.SetRankTarget(newCharacterRank + ranksUp);
        }
    }

    /// <summary>Shifts this character and everyone on its shoulders by some ranks; the column leaves the rows it passes.</summary>
    public void ModifyStackRankTarget(int modification)
    {
        var column = BoundedWalk.ForCrowd(Engine.Services.Log, BoundedWalk.Column, BoundedWalk.Warning);
        if (modification == 0)
            return;
        ModifyRankTarget(modification);
        for (var above = GetNextTo(Dir.up); above is not null && column.BeforeStep(); above = above.GetNextTo(Dir.up))
        {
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
        float unitHeight = RevisedGameControl.UnitSize.Y;
        var position = Transform.Position;
        int rank = (int)MathF.Floor(position.Y / unitHeight);
        characterRank = rank;
        debugRank = rank;
        Transform.Position = new Vector3(position.X, unitHeight * rank, position.Z);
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
                RevisedGameControl.CurrentLevel?.RemoveFromRank(rank, this);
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
    public void AssignRelationships() => RelationshipPass.AssignRelationships(this);

    /// <summary>Whether the input target height is above the head (<paramref name="targetHigher"/>) or below the feet of the top of this column.</summary>
    public bool CompareStackHeightToTarget(bool targetHigher)
    {
        var top = WalkToEnd(Dir.up, BoundedWalk.Column + 2, BoundedWalk.Warning);
        float targetHeight = RevisedGameControl.CurrentLevel?.TargetPosition.Y ?? 0f;
        float unitHeight = RevisedGameControl.UnitSize.Y;
        return targetHigher ? targetHeight > unitHeight * (top.RankTarget + 1) : targetHeight < unitHeight * top.RankTarget;
    }

    /// <summary>
    /// Decides where this character's whole row goes and moves it one step: laid out one unit width
    /// apart around the input target, stopped short of obstacles and kept on the road; each character
    /// keeps standing on a supporter, an obstacle top or the floor, finding a new one when it loses its own.
    /// </summary>
    public void AssignMovementTargets() => RowLayout.AssignMovementTargets(this);

    /// <summary>
    /// The last character reached by following <paramref name="direction"/> links from this one, following at
    /// most the walk's bound of links; a walk that uses them all is taken for a circle and warned about.
    /// </summary>
    internal RevisedCharacter WalkToEnd(Dir direction, int authoredBound, string warning)
    {
        var links = BoundedWalk.ForCrowd(Engine.Services.Log, authoredBound, warning);
        var reached = this;
        while (reached.GetNextTo(direction) is { } next)
        {
            reached = next;
            if (!links.AfterStep())
                break;
        }
        return reached;
    }

    internal static Dir Opposite(Dir direction) => (Dir)((int)direction ^ 1);

    private static string DirName(Dir direction) => direction switch
    {
        Dir.left => "left",
        Dir.right => "right",
        Dir.up => "up",
        _ => "down",
    };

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
