using System.Globalization;
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.UI;

namespace Kestor.SetPieces;

/// <summary>
/// The end of every level. At <see cref="startZ"/> it takes the crowd over, stacks it into one tower on the centre
/// line while it runs on to the road's edge, tips the tower forward about the edge and throws everybody off onto
/// a long strip of numbered landing pads. The top character is the scorer: it bounces once off the cart below the
/// edge, and the pad it comes to rest on multiplies the level's score before the level is won.
/// </summary>
public sealed class SetPieceEndBounce : Component
{
    /// <summary>Points the crowd earns for reaching the end.</summary>
    private const int EndScore = 100;

    private const string EndRiserText = "+100";
    private const float EndRiserFontSize = 128f;
    private const float MultiplierRiserFontSize = 192f;

    /// <summary>Seconds the scorer lies on the pads before its landing counts.</summary>
    private const float SettleTime = 0.5f;

    /// <summary>Height of the cart above the pads, and how far before the edge it waits.</summary>
    private const float CartHeightOverPads = 1.5f;
    private const float CartBeforeEdge = 6f;

    /// <summary>Half the length of the finish line across the road, and how far past the take-over it lies.</summary>
    private const float FinishLineHalfLength = 5.5f;
    private const float FinishLinePastStart = 2f;
    private const float FinishLineLift = 0.01f;

    /// <summary>Height above the scorer at which the sprinkler celebrates the score.</summary>
    private const float SprinklerHeight = 10f;

    /// <summary>How far a scorer must fall below the pads' surface to have missed the strip for good.</summary>
    private const float MissDepthBelowPads = 3f;

    /// <summary>Seconds after the jump by which a scorer that never touched a pad is scored where it reached.</summary>
    private const float MissGiveUpTime = 10f;

    /// <summary>A scorer slower than this (units per second) for <see cref="RestTime"/> has come to rest off the pads (on the others, say).</summary>
    private const float RestSpeed = 0.5f;
    private const float RestTime = 1f;

    /// <summary>How fast the scorer loses its way across the pads once scored, per second.</summary>
    private const float ScorerCalming = 10f;

    private static readonly Vector2 RiserViewportPoint = new(0.5f, 0.7f);

    /// <summary>Switch for the designer: rebuild the layout at the next creation; the build clears it.</summary>
    public bool buildLandingPad;

    /// <summary>Crowd z position at which the set piece takes the crowd over.</summary>
    public float startZ;

    /// <summary>z of the road's edge: the tower's pivot and the start of the scoring pads.</summary>
    public float edgeZ;

    /// <summary>Degrees the tower tips forward before everybody jumps; also the pitch of the jump.</summary>
    public float jumpAngle = 45f;

    /// <summary>Base strength of the jump push.</summary>
    public float jumpSpeed = 6f;
    public Vector3 stackCameraEuler = new(60f, 0f, 0f);
    public float stackCameraOffsetYExtra = 3.85f;
    public float stackCameraOffsetZPerCharacter = -0.5f;
    public float stackCameraOffsetZBaseValue = -0.5f;
    public Vector3 jumpCameraOffset = new(0f, 6f, -3f);
    public Vector3 jumpCameraEuler = new(54f, 0f, 0f);

    /// <summary>
    /// Camera offset once the score is counted: back and up from the scorer, so that the win message shows it on its
    /// pad, the pad's number and the confetti falling in front, in the lower part of the picture below the message.
    /// </summary>
    public Vector3 winCameraOffset = new(0f, 9f, -13f);

    /// <summary>Camera rotation once the score is counted: pitched down less than the jump's, to keep the scorer low in the picture.</summary>
    public Vector3 winCameraEuler = new(21f, 0f, 0f);

    /// <summary>World height of the road surface at the end of the level.</summary>
    public float setPieceYPos;

    /// <summary>Per-character factor of the jump push, squared with the character's place in the tower.</summary>
    public float expJumpModPerCharacter = 0.2f;

    /// <summary>Bounce strength of the scorer for an empty crowd, and what each character of the crowd adds to it.</summary>
    public float bounceBase = 12f;
    public float bounceModPerCharacter = 2f;

    /// <summary>Time scale of the tower's tipping.</summary>
    public float fallTime = 1.5f;

    /// <summary>Tipping progress to the tip fraction 0..1 (of a right angle).</summary>
    public FloatCurve fallSpeedCurve = new(new FloatCurve.Key(0f, 0f, 0f, 0f), new FloatCurve.Key(1f, 1f, 2f, 2f));
    public BounceCart? bounceCart;
    public SpawnTemplate? landingPadPrefab;
    public SpawnTemplate? endLandingPadPrefab;
    public LandingPadSingle?[] landingPads = [];
    public LandingPadSingle? endLandingPad;

    /// <summary>Height of the pads relative to the road at the end.</summary>
    public float landingPadHeightOffset = -6f;

    /// <summary>Length of the scoring strip beyond the edge.</summary>
    public float landingPadTotalLength = 600f;

    /// <summary>Length of strip that must lie behind the edge, under the road's end.</summary>
    public float landingPadMinOverlap = 6f;

    /// <summary>Length of one pad along the road.</summary>
    public float landingPadZSize = 15f;
    public LineRenderer? finishLine;

    /// <summary>Left and right effects at the edge: they play from the take-over until the jump.</summary>
    public ParticleEmitter?[] fountains = new ParticleEmitter?[2];

    /// <summary>Left and right effects above the run-up: they play once at the take-over.</summary>
    public ParticleEmitter?[] explosions = new ParticleEmitter?[2];

    /// <summary>The effect above the scorer when the score is counted.</summary>
    public ParticleEmitter? sprinkler;

    private List<RevisedCharacter> allCharacters = [];
    private readonly List<Vector3> targetPosition = [];
    private float lateralSpeedCalc;
    private float preAngle;
    private float lerp;
    private float timer;

    /// <summary>Pads behind the edge, under the road's end.</summary>
    public int OverlapPadCount => (int)MathF.Ceiling(landingPadMinOverlap / landingPadZSize);

    /// <summary>Pads beyond the edge that score; the end pad comes after them.</summary>
    public int ScoringPadCount => (int)MathF.Ceiling(landingPadTotalLength / landingPadZSize);

    /// <summary>Height of the pads' surface.</summary>
    private float PadY => setPieceYPos + landingPadHeightOffset;

    protected internal override void Awake()
    {
        if (buildLandingPad || landingPads.Length != OverlapPadCount + ScoringPadCount)
            BuildEndObstacle();
        StartSequence(SetPieceCoroutine());
    }

    /// <summary>Where the end bounce takes the crowd over, up to the road's edge.</summary>
    protected internal override void OnDrawGizmos(DebugDraw draw)
    {
        if (startZ < edgeZ)
            draw.DrawWireCube(new Vector3(0f, setPieceYPos, (startZ + edgeZ) * 0.5f), new Vector3(15f, 2f, edgeZ - startZ), new Rgba(0f, 0f, 1f));
    }

    /// <summary>Lays out the pads from behind the edge forward, the end pad after them, the cart, the finish line and the effects.</summary>
    public void BuildEndObstacle()
    {
        buildLandingPad = false;
        foreach (var pad in landingPads)
        {
            if (Exists(pad))
                Engine.DestroyImmediate(pad!.SceneObject);
        }
        if (Exists(endLandingPad))
            Engine.DestroyImmediate(endLandingPad!.SceneObject);
        endLandingPad = null;

        int a = OverlapPadCount;
        int n = ScoringPadCount;
        landingPads = new LandingPadSingle?[a + n];
        float padY = PadY;
        float z = edgeZ - landingPadZSize * a;
        for (int i = 0; i < a + n; i++)
        {
            landingPads[i] = CopyPad(landingPadPrefab, new Vector3(0f, padY, z), "Landing Pad " + i.ToString(CultureInfo.InvariantCulture), i - a, n);
            z += landingPadZSize;
        }
        endLandingPad = CopyPad(endLandingPadPrefab, new Vector3(0f, padY, z), "End Landing Pad", n, n);

        if (Exists(bounceCart))
            bounceCart!.Transform.Position = new Vector3(0f, padY + CartHeightOverPads, edgeZ - CartBeforeEdge);
        if (Exists(finishLine))
        {
            finishLine!.From = new Vector3(-FinishLineHalfLength, setPieceYPos + FinishLineLift, startZ + FinishLinePastStart);
            finishLine.To = new Vector3(FinishLineHalfLength, setPieceYPos + FinishLineLift, startZ + FinishLinePastStart);
        }
        float runUp = edgeZ - startZ;
        SetPieceEffects.Place(explosions, 0, new Vector3(-2f, setPieceYPos + 5f, startZ + 0.3f * runUp));
        SetPieceEffects.Place(explosions, 1, new Vector3(2f, setPieceYPos + 7f, startZ + 0.7f * runUp));
        SetPieceEffects.Place(fountains, 0, new Vector3(-4f, setPieceYPos + 0.1f, edgeZ - 0.5f));
        SetPieceEffects.Place(fountains, 1, new Vector3(4f, setPieceYPos + 0.1f, edgeZ - 0.5f));
    }

    /// <summary>The push of the character at <paramref name="i"/> from the tower's foot: it grows with the square of its place.</summary>
    public Vector3 JumpPush(int i)
    {
        float place = expJumpModPerCharacter * i;
        float pitch = jumpAngle * GameMath.Deg2Rad;
        return place * place * jumpSpeed * new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
    }

    /// <summary>
    /// The multiplier of a landing at <paramref name="landingZ"/>: 1 on the first pad beyond the edge, a tenth more
    /// per pad, at most the end pad's; behind the edge less than 1. Worked in 32-bit floats, as the score shows it.
    /// </summary>
    public float LandingMultiplier(float landingZ)
    {
        float b = MathF.Floor((landingZ - edgeZ) / landingPadZSize);
        float cap = 0.1f * MathF.Ceiling(landingPadTotalLength / landingPadZSize);
        float step = 0.1f * b;
        return 1f + MathF.Min(step, cap);
    }

    /// <summary>A score times a multiplier, rounded up: even a tiny excess of the float product counts.</summary>
    public static int MultipliedScore(int score, float multiplier)
    {
        float product = multiplier * score;
        return (int)MathF.Ceiling(product);
    }

    /// <summary>The multiplier's riser: "x" and the float in its shortest form, always with a point (x1.3, x5, x0.9).</summary>
    public static string MultiplierRiserText(float multiplier) => "x" + multiplier.ToString("G7", CultureInfo.InvariantCulture);

    private LandingPadSingle? CopyPad(SpawnTemplate? template, Vector3 position, string name, int padNo, int total)
    {
        if (template is null)
        {
            Report("No landing pad template to build " + name + " from");
            return null;
        }
        var copy = Engine.Instantiate(template, position, Quaternion.Identity, Transform);
        copy.Transform.Position = position;
        copy.Name = name;
        var pad = copy.GetComponent<LandingPadSingle>();
        if (pad is null)
        {
            Report("Landing pad template " + template.Name + " has no LandingPadSingle");
            return null;
        }
        pad.padNo = padNo;
        pad.padTotalLength = total;
        return pad;
    }

    private void Report(string message)
    {
        Engine.Services.Log.Error(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, Describe());
    }

    /// <summary>Takes the crowd over at the start, builds the tower, tips it, throws everybody off and scores the top character's landing.</summary>
    private IEnumerator<Wait?> SetPieceCoroutine()
    {
        LevelControl? level;
        while ((level = RevisedGameControl.CurrentLevel) is null || !RevisedGameControl.LevelInProgress || level.zPosition < startZ ||
               level.CountCollectedCharacters() == 0)
            yield return null;

        level.levelScore += EndScore;
        if (Exists(UIControl.inst))
            UIControl.inst!.UpdateScore(level.levelScore, RiserViewportPoint, EndRiserText, EndRiserFontSize);
        level.setPieceTakeOver = true;
        allCharacters = level.AllCharactersList();
        targetPosition.Clear();
        SetPieceEffects.PlaySound(static audio => audio.setPieceStartSfx);
        Engine.Services.Haptics.Pulse(HapticPulse.Success);
        SetPieceEffects.PlayAll(explosions, true);
        SetPieceEffects.PlayAll(fountains, true);

        int n = allCharacters.Count;
        var unit = RevisedGameControl.UnitSize;
        for (int i = 0; i < n; i++)
            targetPosition.Add(new Vector3(0f, setPieceYPos + unit.Y * i, 0f));
        var top = allCharacters[n - 1];
        if (Exists(bounceCart))
            bounceCart!.FollowCharacter(top);
        CameraScript.MoveToNewPosition(new Vector3(0f, setPieceYPos, level.zPosition), true);
        CameraScript.MoveToNewOffset(new Vector3(0f, stackCameraOffsetYExtra + unit.Y * n, stackCameraOffsetZBaseValue + stackCameraOffsetZPerCharacter * n));
        CameraScript.MoveToNewRotation(stackCameraEuler);
        StartSequence(ActivateLandingPads(top));
        lateralSpeedCalc = TowerBuildSpeed(level);

        // Build the tower while the crowd runs on to the edge.
        while (level.zPosition < edgeZ)
        {
            level.AdvanceForwardToPoint(edgeZ);
            CameraScript.MoveToNewPosition(new Vector3(0f, setPieceYPos, level.zPosition), false);
            float step = lateralSpeedCalc * Engine.Time.DeltaTime;
            // One knocked out on the way is left to fall; those above it close up the tower.
            int place = 0;
            for (int i = 0; i < n; i++)
            {
                var c = allCharacters[i];
                if (!InTower(c))
                    continue;
                var p = c.Transform.Position;
                var slot = targetPosition[place];
                var moved = new Vector3(GameMath.MoveTowards(p.X, slot.X, step), GameMath.MoveTowards(p.Y, slot.Y, step),
                    GameMath.MoveTowards(p.Z, level.zPosition + slot.Z, step));
                c.Transform.Position = moved;
                PoseWhileBuilding(c, place, moved.Y == slot.Y);
                place++;
            }
            yield return null;
        }

        // Stand at the edge.
        int standing = 0;
        for (int i = 0; i < n; i++)
        {
            var c = allCharacters[i];
            if (!InTower(c))
                continue;
            var slot = targetPosition[standing++];
            c.Transform.Position = new Vector3(slot.X, slot.Y, level.zPosition + slot.Z);
            c.animControl?.ChangeAnim(c == top ? CharacterAnimatorControl.Animation.StandOnOneArmsOut : CharacterAnimatorControl.Animation.StandOnOneArmsUp, c == top);
        }
        preAngle = 0f;
        lerp = 0f;
        CameraScript.MoveToNewPosition(TippingCameraTarget(top), true);

        // Tip the tower about the edge.
        var pivot = new Vector3(0f, setPieceYPos, edgeZ);
        while (preAngle < jumpAngle)
        {
            CameraScript.MoveToNewPosition(TippingCameraTarget(top), false);
            lerp += Engine.Time.DeltaTime / fallTime;
            float angle = 90f * GameMath.Clamp01(fallSpeedCurve.Evaluate(lerp / fallTime));
            for (int i = 0; i < n; i++)
            {
                if (InTower(allCharacters[i]))
                    allCharacters[i].Transform.RotateAround(pivot, Vector3.UnitX, angle - preAngle);
            }
            preAngle = angle;
            yield return null;
        }

        // Jump.
        SetPieceEffects.PlaySound(static audio => audio.jumpSfx);
        int group = JumpGroup(top);
        int jumper = 0;
        for (int i = 0; i < n; i++)
        {
            var c = allCharacters[i];
            if (!InTower(c))
                continue;
            JoinGroup(c, group);
            c.RagDoll(JumpPush(jumper++));
            if (c == top)
            {
                c.bounced = false;
                c.scorer = true;
                c.boostModFloat = bounceBase + bounceModPerCharacter * n;
            }
            else
            {
                c.bounced = true;
            }
        }
        CameraScript.MoveToNewPosition(top.rootRBPos, true);
        CameraScript.MoveToNewOffset(jumpCameraOffset);
        CameraScript.MoveToNewRotation(jumpCameraEuler);
        SetPieceEffects.PlayAll(fountains, false);

        // Fly until the scorer touches a pad. One that misses the strip is scored where it reached over it.
        float jumpedAt = Engine.Time.Now;
        var last = top.rootRBPos;
        float farthest = last.Z;
        float resting = 0f;
        while (Exists(top) && !top.landed)
        {
            var body = top.rootRBPos;
            if (body.Y >= PadY)
                farthest = MathF.Max(farthest, body.Z);
            float dt = Engine.Time.DeltaTime;
            resting = Vector3.Distance(body, last) < RestSpeed * dt ? resting + dt : 0f;
            last = body;
            if (resting >= RestTime || MissedTheStrip(body, jumpedAt))
            {
                top.zPositionOnEndObstacle = MathF.Max(farthest, edgeZ - landingPadZSize);
                Engine.Services.Log.Info($"the jumper touched no pad; scored at z {top.zPositionOnEndObstacle.ToString(CultureInfo.InvariantCulture)}, the farthest it reached over the strip");
                break;
            }
            CameraScript.MoveToNewPosition(body, false);
            yield return null;
        }
        if (Exists(top) && top.landed)
            Engine.Services.Haptics.Pulse(HapticPulse.Heavy);

        // Settle: the scorer may slide on a little further.
        timer = 0f;
        while (timer < SettleTime)
        {
            timer += Engine.Time.DeltaTime;
            if (Exists(top))
                CameraScript.MoveToNewPosition(top.rootRBPos, false);
            yield return null;
        }

        // Score.
        float landingZ = Exists(top) ? top.zPositionOnEndObstacle : edgeZ;
        if (Exists(top))
            top.scorer = false;
        float multiplier = LandingMultiplier(landingZ);
        if (Exists(sprinkler))
        {
            sprinkler!.Transform.Position = (Exists(top) ? top.rootRBPos : new Vector3(0f, PadY, landingZ)) + new Vector3(0f, SprinklerHeight, 0f);
            sprinkler.Play();
        }
        level.levelScore = MultipliedScore(level.levelScore, multiplier);
        if (Exists(UIControl.inst))
            UIControl.inst!.UpdateScore(level.levelScore, RiserViewportPoint, MultiplierRiserText(multiplier), MultiplierRiserFontSize);
        CameraScript.MoveToNewOffset(winCameraOffset);
        CameraScript.MoveToNewRotation(winCameraEuler);
        if (Exists(RevisedGameControl.inst))
            RevisedGameControl.inst!.levelOutcome(true, level.levelScore);

        // Follow the scorer until the level goes, bringing it to rest by the pad that scored it.
        while (true)
        {
            if (Exists(top))
            {
                Calm(top, Engine.Time.DeltaTime);
                CameraScript.MoveToNewPosition(top.rootRBPos, false);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Takes a little more of the scorer's way across the pads off it each frame and leaves its fall to gravity. A
    /// scorer still bouncing fast when its score was taken rolled on for tens of units and off the strip's side, away
    /// from the pad that scored it and the celebration over it.
    /// </summary>
    private static void Calm(RevisedCharacter scorer, float dt)
    {
        float keep = MathF.Exp(-ScorerCalming * dt);
        var limbs = scorer.characterRigidbodyControlList;
        for (int i = 0; i < limbs.Count; i++)
        {
            if (limbs[i].rb is not { IsKinematic: false } rb)
                continue;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X * keep, v.Y, v.Z * keep);
        }
    }

    /// <summary>
    /// The speed that brings every character to its slot one second of forward running before the edge, never
    /// below the lateral step of a frame.
    /// </summary>
    private float TowerBuildSpeed(LevelControl level)
    {
        float speed = RevisedGameControl.LateralFrameSpeed;
        float forward = RevisedGameControl.ForwardSpeed;
        float t = (edgeZ - forward - level.zPosition) / forward;
        if (!(t > 0f) || !float.IsFinite(t))
            return speed;
        for (int i = 0; i < allCharacters.Count; i++)
        {
            if (!Exists(allCharacters[i]))
                continue;
            var p = allCharacters[i].Transform.Position;
            var s = targetPosition[i];
            speed = MathF.Max(speed, MathF.Max((s.X - p.X) / t, MathF.Max((s.Y - p.Y) / t, (edgeZ - p.Z) / t)));
        }
        return speed;
    }

    /// <summary>A character the tower holds: one knocked out on the way is no longer in it.</summary>
    private static bool InTower(RevisedCharacter c) => Exists(c) && !c.LeftBehind;

    private static void PoseWhileBuilding(RevisedCharacter c, int i, bool inSlotHeight)
    {
        var anim = c.animControl;
        if (anim is null)
            return;
        if (!inSlotHeight)
        {
            anim.ChangeAnim(CharacterAnimatorControl.Animation.Climbing, false);
        }
        else if (i == 0)
        {
            anim.ManuallySetRelations(true, true, true, false, false);
            anim.ChangeAnim(CharacterAnimatorControl.Animation.Movement, false);
        }
        else
        {
            anim.ChangeAnim(CharacterAnimatorControl.Animation.StandOnOneArmsOut, false);
        }
    }

    /// <summary>The collision group of the top character's bodies, which the whole tower shares from the jump on.</summary>
    private static int JumpGroup(RevisedCharacter top)
    {
        foreach (var body in top.characterRigidbodyControlList)
        {
            if (Exists(body) && body.rb is { } rb && Exists(rb))
                return rb.CollisionGroup;
        }
        return 0;
    }

    /// <summary>
    /// The jumpers fly through one another: a hundred ragdolls thrown from one tower would otherwise tangle in a
    /// pile the simulation pays for, and the scorer comes to rest on the pads, never on the others. The body that
    /// only carried the running character's contacts leaves at the jump: regrouping it would just rebuild its shapes.
    /// </summary>
    private static void JoinGroup(RevisedCharacter c, int group)
    {
        if (group == 0)
            return;
        foreach (var body in c.characterRigidbodyControlList)
        {
            if (Exists(body) && !body.leaveOnRagdoll && body.rb is { } rb && Exists(rb))
                rb.CollisionGroup = group;
        }
    }

    /// <summary>The camera aims halfway between the edge and the tower's top.</summary>
    private Vector3 TippingCameraTarget(RevisedCharacter top) =>
        new(0f, setPieceYPos, edgeZ + (top.rootRBPos.Z - edgeZ) * 0.5f);

    /// <summary>A scorer that fell well below the pads (off the strip's side), flew past the strip's end, or was long in the air has missed.</summary>
    private bool MissedTheStrip(Vector3 body, float jumpedAt)
    {
        float stripEnd = edgeZ + landingPadZSize * (ScoringPadCount + 1);
        return body.Y < PadY - MissDepthBelowPads || body.Z > stripEnd || Engine.Time.Now - jumpedAt >= MissGiveUpTime;
    }

    /// <summary>Lights the pads one after another, from the back forward, as the tracked character passes their near edges.</summary>
    private IEnumerator<Wait?> ActivateLandingPads(RevisedCharacter trackChar)
    {
        for (int iPad = 0; iPad < landingPads.Length; iPad++)
        {
            var pad = landingPads[iPad];
            if (!Exists(pad))
                continue;
            while (Exists(trackChar) && Exists(pad) && trackChar.rootRBPos.Z < pad!.Transform.Position.Z)
                yield return null;
            if (!Exists(trackChar))
                yield break;
            if (Exists(pad))
                pad!.Activate();
        }
        if (Exists(endLandingPad))
            endLandingPad!.Activate();
    }
}
