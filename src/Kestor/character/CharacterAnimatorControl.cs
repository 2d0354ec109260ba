using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Animation;

namespace Kestor.Character;

/// <summary>
/// Chooses the pose of one character from its neighbour links and drives its animation controller
/// through "AnimInt", "Speed" and "Loaded". A character standing alone on top of another wobbles now
/// and then; a runner that starts or stops carrying somebody eases its "Loaded" blend.
/// </summary>
public sealed class CharacterAnimatorControl : Component
{
    public enum Animation
    {
        Idle = 0,
        Movement = 1,
        Climbing = 2,
        StandOnTwoArmsOut = 3,
        StandOnOneArmsOut = 4,
        StandOnOneArmsUp = 5,
        Celebrate = 6,
        WobbleLoadRight = 7,
        WobbleLoadLeft = 8,
        WobbleUnloadForeBack = 9,
        WobbleUnloadRight = 10,
        WobbleUnloadLeft = 11,
    }

    public enum AnimationCommand
    {
        Uncollected = 0,
        Collected = 1,
        TippingStack = 2,
        Celebrate = 3,
    }

    public const string AnimIntName = "AnimInt";
    public const string SpeedFloatName = "Speed";
    public const string LoadedFloatName = "Loaded";

    /// <summary>"Loaded" of a runner carrying somebody while it has row neighbours: arms fully up.</summary>
    public const float LoadedFull = 2f;

    /// <summary>"Loaded" of a runner carrying somebody alone in its row.</summary>
    public const float LoadedAlone = 1f;

    /// <summary>Tolerance, in slot widths, within which a character counts as centred on the one below.</summary>
    private const float StandingOnOneTolerance = 0.25f;

    public Animator? anim;

    /// <summary>How fast "Loaded" eases, in blend units per second: 0 to 2 takes 0.2 s.</summary>
    public float loadedValueLerpSpeed = 10f;

    private bool standingOnGround;
    private bool stoodOn;
    private bool standingAloneOnRow;
    private bool standingOnOne;
    private bool climbing;
    private float loadedValueTargetLerp;
    private bool loadedValueLerping;
    private bool wobbling;

    /// <summary>Seconds (min, max) a balancing character carrying nobody stands still before it wobbles.</summary>
    private readonly Vector2 wobbleStartRange = new(0.25f, 0.5f);

    /// <summary>The same for a balancing character somebody stands on: it wobbles more rarely.</summary>
    private readonly Vector2 wobbleStartRangeStoodOn = new(1f, 4f);

    /// <summary>Seconds (min, max) a wobble of a character carrying nobody lasts.</summary>
    private readonly Vector2 wobbleStopRange = new(2f, 3f);

    /// <summary>Seconds (min, max) a wobble of a character somebody stands on lasts.</summary>
    private readonly Vector2 wobbleStopRangeStoodOn = new(0.5f, 1.5f);

    private int animIntID;
    private int speedFloatID;
    private int loadedFloatID;

    /// <summary>The pose a wobble returns to, whether it is shaking now, and until when the current wait lasts.</summary>
    private int wobbleStartPose;
    private bool wobbleShaking;
    private float wobbleUntil;

    /// <summary>Frames on which the wobble and the easing took their last step: one step a frame each.</summary>
    private int wobbleStepFrame;
    private int lerpStepFrame;

    private bool AnimatorLive => Component.Exists(anim) && anim!.IsActiveAndEnabled;

    private static bool LevelRunning => RevisedGameControl.inst is not null && RevisedGameControl.LevelInProgress;

    /// <summary>The distance per second the crowd is advancing; 0 when it stands or no level runs.</summary>
    private static float LevelForwardMovement =>
        RevisedGameControl.CurrentLevel?.CurrentSpeed ?? 0f;

    protected internal override void Awake()
    {
        if (!Component.Exists(anim))
            anim = SceneObject.GetComponent<Animator>();
        animIntID = Animator.StringToHash(AnimIntName);
        speedFloatID = Animator.StringToHash(SpeedFloatName);
        loadedFloatID = Animator.StringToHash(LoadedFloatName);
    }

    protected internal override void OnDisable()
    {
        // A character that comes back must not find a wobble or an easing it left half done.
        wobbling = false;
        loadedValueLerping = false;
    }

    protected internal override void Update()
    {
        if (AnimatorLive)
            anim!.SetFloat(speedFloatID, LevelForwardMovement);
    }

    /// <summary>
    /// The wobble and the easing take one step a frame after the frame they started on, once all the frame's
    /// work and sequences have run, as sequences of their own would, but without a sequence to make for each.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (!Component.Exists(anim))
            return;
        int frame = Engine.Time.FrameCount;
        if (wobbling && frame != wobbleStepFrame)
            WobbleStep();
        if (loadedValueLerping && frame != lerpStepFrame)
            LerpStep();
    }

    public void SetAnimAndRelations(RevisedCharacter inCharacter, AnimationCommand inAnimCommand)
    {
        SetAnimRelations(inCharacter);
        GiveAnimationCommand(inAnimCommand);
    }

    public void SetAnimRelations(RevisedCharacter inCharacter)
    {
        if (!Component.Exists(inCharacter))
            return;
        stoodOn = Component.Exists(inCharacter.GetNextTo(Dir.up));
        standingAloneOnRow = !Component.Exists(inCharacter.GetNextTo(Dir.left)) &&
                             !Component.Exists(inCharacter.GetNextTo(Dir.right));
        var below = inCharacter.GetNextTo(Dir.down);
        if (!Component.Exists(below))
        {
            standingOnGround = true;
        }
        else
        {
            standingOnGround = false;
            if (RevisedGameControl.inst is not null)
            {
                float dx = MathF.Abs(inCharacter.Transform.Position.X - below!.Transform.Position.X);
                standingOnOne = dx < StandingOnOneTolerance * RevisedGameControl.UnitSize.X;
            }
        }
        climbing = !inCharacter.ReachedCorrectRank;
    }

    public void ManuallySetRelations(bool inStoodOn, bool inStandingAloneOnRow, bool inStandingOnGround,
        bool inStandingOnOne, bool inClimbing)
    {
        stoodOn = inStoodOn;
        standingAloneOnRow = inStandingAloneOnRow;
        standingOnGround = inStandingOnGround;
        standingOnOne = inStandingOnOne;
        climbing = inClimbing;
    }

    public void GiveAnimationCommand(AnimationCommand inAnimCommand)
    {
        if (!AnimatorLive || anim!.GetInteger(animIntID) == (int)Animation.Celebrate)
            return;
        if (climbing)
        {
            ChangeAnim(Animation.Climbing, false);
        }
        else if (inAnimCommand == AnimationCommand.Celebrate)
        {
            ChangeAnim(Animation.Celebrate, false);
        }
        else if (standingOnGround)
        {
            switch (inAnimCommand)
            {
                case AnimationCommand.TippingStack:
                    ChangeAnim(stoodOn ? Animation.StandOnOneArmsUp : Animation.StandOnTwoArmsOut, false);
                    break;
                case AnimationCommand.Collected:
                    ChangeAnim(Animation.Movement, false);
                    break;
                case AnimationCommand.Uncollected:
                    ChangeAnim(Animation.Idle, false);
                    break;
                default:
                    Engine.Services.Log.Warning("Default Case");
                    RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, "defaultCase", Describe());
                    break;
            }
        }
        else if (inAnimCommand == AnimationCommand.TippingStack)
        {
            if (stoodOn)
                ChangeAnim(Animation.StandOnOneArmsUp, false);
            else
                ChangeAnim(Animation.StandOnOneArmsOut, true);
        }
        else
        {
            ChangeAnim(standingOnOne ? Animation.StandOnOneArmsOut : Animation.StandOnTwoArmsOut, false);
        }
    }

    public void ChangeAnim(Animation inAnim, bool suppressWobble)
    {
        if (!Component.Exists(anim))
            return;
        if (inAnim == Animation.StandOnOneArmsOut && !suppressWobble && standingAloneOnRow)
        {
            if (wobbling)
                return;
            anim!.SetInteger(animIntID, (int)Animation.StandOnOneArmsOut);
            StartWobble();
            return;
        }
        wobbling = false;
        if (inAnim == Animation.Movement)
        {
            if (LevelRunning && LevelForwardMovement != 0f)
            {
                float target = 0f;
                if (stoodOn)
                {
                    if (standingAloneOnRow)
                    {
                        // Held at once, and also the goal: so a running easing neither fights it nor is
                        // skipped when the rider leaves, which would leave the arms up under nobody.
                        anim!.SetFloat(loadedFloatID, LoadedAlone);
                        target = LoadedAlone;
                    }
                    else
                    {
                        target = LoadedFull;
                    }
                }
                if (anim!.GetInteger(animIntID) != (int)Animation.Movement)
                {
                    anim.SetInteger(animIntID, (int)Animation.Movement);
                    anim.SetFloat(loadedFloatID, target);
                    loadedValueTargetLerp = target;
                }
                else if (loadedValueTargetLerp != target)
                {
                    loadedValueTargetLerp = target;
                    if (!loadedValueLerping)
                        StartLerp();
                }
                return;
            }
            inAnim = Animation.Idle;
        }
        anim!.SetInteger(animIntID, (int)inAnim);
    }

    public void EnableAnimator(bool enable)
    {
        if (Component.Exists(anim))
            anim!.Enabled = enable;
    }

    /// <summary>Seconds drawn uniformly from a (min, max) range, both ends included.</summary>
    private float RandomSecondsWithin(Vector2 range) => Engine.Random.Range(range.X, range.Y);

    /// <summary>
    /// A balancing character wobbles now and then: it stands still for a while, shakes (one of two wobbles)
    /// for a while, and returns to its pose, over and over until told otherwise. The first wait starts now.
    /// </summary>
    private void StartWobble()
    {
        wobbling = true;
        wobbleStartPose = anim!.GetInteger(animIntID);
        wobbleShaking = false;
        wobbleUntil = Engine.Time.Now + RandomSecondsWithin(stoodOn ? wobbleStartRangeStoodOn : wobbleStartRange);
        wobbleStepFrame = Engine.Time.FrameCount;
    }

    /// <summary>One frame of the wobble: each wait that is over starts the next part.</summary>
    private void WobbleStep()
    {
        while (Engine.Time.Now >= wobbleUntil)
        {
            if (!wobbleShaking)
            {
                int wobble = stoodOn
                    ? (int)Animation.WobbleLoadRight + Engine.Random.Range(0, 2)
                    : (int)Animation.WobbleUnloadForeBack + Engine.Random.Range(0, 2);
                anim!.SetInteger(animIntID, wobble);
                wobbleUntil = Engine.Time.Now + RandomSecondsWithin(stoodOn ? wobbleStopRangeStoodOn : wobbleStopRange);
            }
            else
            {
                anim!.SetInteger(animIntID, wobbleStartPose);
                wobbleUntil = Engine.Time.Now + RandomSecondsWithin(stoodOn ? wobbleStartRangeStoodOn : wobbleStartRange);
            }
            wobbleShaking = !wobbleShaking;
        }
    }

    /// <summary>Eases "Loaded" towards its goal, the first step now, until it stands on the goal.</summary>
    private void StartLerp()
    {
        loadedValueLerping = true;
        lerpStepFrame = Engine.Time.FrameCount;
        LerpStep();
    }

    private void LerpStep()
    {
        float loaded = anim!.GetFloat(loadedFloatID);
        if (loaded == loadedValueTargetLerp)
        {
            loadedValueLerping = false;
            return;
        }
        // A designer's zero or negative speed means no easing: the blend jumps.
        float step = loadedValueLerpSpeed > 0f ? loadedValueLerpSpeed * Engine.Time.DeltaTime : float.PositiveInfinity;
        anim.SetFloat(loadedFloatID, GameMath.MoveTowards(loaded, loadedValueTargetLerp, step));
    }
}
