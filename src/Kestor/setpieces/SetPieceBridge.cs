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
/// A stretch of road with a gap in it. When the crowd reaches it, the set piece takes the crowd over: the first
/// <see cref="bridgeLength"/> characters stand up in one column before the gap, the column tips forward over it and
/// lies there as the bridge, and the rest walk across and regroup into ranks; a crowd with nobody left over to
/// cross falls and the level is lost. The layout guides the player: number signs along the approach and at the
/// far side, a line across the road where the take-over starts and one where the crowd is handed back.
/// </summary>
public sealed class SetPieceBridge : Component
{
    /// <summary>Unit height while no game runs (a level looked at outside play): the game controller's default.</summary>
    public const float EditorUnitHeight = 1.85f;

    /// <summary>Half the length of a boundary line: it spans the road and a little more.</summary>
    private const float LineHalfLength = 5.5f;

    /// <summary>How far a boundary line floats over the road, so that it does not flicker against it.</summary>
    private const float LineLift = 0.01f;

    /// <summary>Points per bridge character, added at the take-over whatever the outcome.</summary>
    private const int ScorePerCharacter = 5;

    /// <summary>Seconds the settling may take before everybody is put in place at once.</summary>
    private const float SettleLimit = 10f;

    /// <summary>Seconds the fallen characters of a failed bridge stay in the scene at most.</summary>
    private const float FallenRemoveAfter = 10f;

    /// <summary>A character nearer its place than this has reached it.</summary>
    private const float PlaceTolerance = 0.00001f;

    private const float RiserFontSize = 128f;

    private static readonly Vector2 RiserStart = new(0.5f, 0.7f);

    /// <summary>Rebuild the signs at every creation, even when the set piece has some.</summary>
    public bool buildSigns;

    /// <summary>Crowd z position at which the set piece takes the crowd over.</summary>
    public float startZ;

    /// <summary>Crowd z position at which the crowd is handed back to the player.</summary>
    public float endZ;

    /// <summary>Where the gap begins: the line the column tips over.</summary>
    public float gapStartZ;

    /// <summary>Where the gap ends: the far side.</summary>
    public float gapEndZ;

    /// <summary>Height of the road surface of the set piece.</summary>
    public float setPieceYPos;

    /// <summary>The rank standing on the set piece's road, worked out at creation.</summary>
    public int setPieceBottomRank;

    /// <summary>Characters that form the bridge; also the number on the signs.</summary>
    public int bridgeLength;

    /// <summary>Longest time in seconds the bridge's characters stay after the crossing.</summary>
    public float destroyBridgeCharactersAfter = 10f;

    /// <summary>Share of the tip (0 standing, 1 flat) over the share of the last stretch before the gap covered.</summary>
    public FloatCurve bridgeFallSpeedCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Distance along the road between two pairs of approach signs.</summary>
    public float signSpacing = 4f;

    /// <summary>Free distance after <see cref="startZ"/> that the approach signs leave.</summary>
    public float signGapFromStart = 4f;

    /// <summary>How far either side of the centre line the signs stand.</summary>
    public float signWidth = 4f;
    public SpawnTemplate? signPrefab;
    public SignEditor?[] instantiatedSigns = [];
    public LineRenderer?[] boundaryLines = new LineRenderer?[2];
    public ParticleEmitter?[] fountains = new ParticleEmitter?[2];
    public ParticleEmitter?[] explosions = new ParticleEmitter?[2];

    private readonly List<RevisedCharacter> allCharacters = [];
    private readonly List<Vector3> targetPosition = [];
    private float targetZ;
    private float lateralSpeedCalc;
    private float preAngle;
    private float startLerpPos;
    private float loopTime;

    /// <summary>True while a game runs: the sequence plays and the unit height is the game's.</summary>
    private static bool Playing => Exists(RevisedGameControl.inst);

    private static float UnitHeight => Playing ? RevisedGameControl.UnitSize.Y : EditorUnitHeight;

    /// <summary>Still one of the crowd: not destroyed, not knocked out or left behind meanwhile.</summary>
    private static bool InCrowd(RevisedCharacter c) => Exists(c) && !c.LeftBehind;

    protected internal override void Awake()
    {
        BuildLayout();
        if (Playing)
            StartSequence(SetPieceCoroutine());
    }

    /// <summary>Where the bridge takes the crowd over (blue) and where its gap lies (red).</summary>
    protected internal override void OnDrawGizmos(DebugDraw draw)
    {
        if (startZ < endZ)
            draw.DrawWireCube(new Vector3(0f, setPieceYPos, (startZ + endZ) * 0.5f), new Vector3(15f, 2f, endZ - startZ), new Rgba(0f, 0f, 1f));
        if (gapStartZ < gapEndZ && gapStartZ > startZ && gapEndZ < endZ)
            draw.DrawWireCube(new Vector3(0f, setPieceYPos, (gapStartZ + gapEndZ) * 0.5f), new Vector3(14f, 1.5f, gapEndZ - gapStartZ), new Rgba(1f, 0f, 0f));
    }

    /// <summary>What every creation does: the length check, the bottom rank, the signs when needed and the lines.</summary>
    internal void BuildLayout()
    {
        float unitHeight = UnitHeight;
        if (bridgeLength != GameMath.RoundToInt((gapEndZ - gapStartZ) / unitHeight))
        {
            Engine.Services.Log.Warning(SceneObject.Name + " Check bridge length is correct");
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, "Check bridge length is correct", Describe());
        }
        setPieceBottomRank = (int)MathF.Floor(setPieceYPos / unitHeight);
        if (instantiatedSigns is null || instantiatedSigns.Length == 0 || buildSigns)
            PlaceSignsAndParticles();
        PositionLines();
    }

    /// <summary>
    /// The lowest speed (units per second) that brings every character across to its slot, up to its height and on
    /// to the gap's edge by the time the crowd reaches <paramref name="targetZ"/>; never below this frame's lateral
    /// step. The differences are signed: a character that moves left or down, or stands beyond the edge, asks for none.
    /// </summary>
    public float CalculateMinLateralSpeed(float targetZ, List<RevisedCharacter> allCharacters, List<Vector3> targetPosition)
    {
        // With no level running there is no crowd to wait for: no time.
        float t = (targetZ - (RevisedGameControl.CurrentLevel?.zPosition ?? targetZ)) / RevisedGameControl.ForwardSpeed;
        float result = RevisedGameControl.LateralFrameSpeed;
        // A crowd already at the column's place forms it at once: no time, and no speed to work out.
        if (t <= 0f)
            return result;
        for (int i = 0; i < allCharacters.Count && i < targetPosition.Count; i++)
        {
            var p = allCharacters[i].Transform.Position;
            var s = targetPosition[i];
            result = MathF.Max(result, (s.X - p.X) / t);
            result = MathF.Max(result, (s.Y - p.Y) / t);
            result = MathF.Max(result, (gapStartZ - p.Z) / t);
        }
        return result;
    }

    /// <summary>The signs: a pair at the far side, then pairs from the gap's edge back towards the start, every one showing the bridge's length.</summary>
    private void PlaceSignsAndParticles()
    {
        foreach (var sign in instantiatedSigns ?? [])
        {
            if (Exists(sign))
                Engine.DestroyImmediate(sign!.SceneObject);
        }
        int n = (int)MathF.Ceiling((gapStartZ - startZ - signGapFromStart) / signSpacing);
        // A layout with too short an approach has no approach signs, rather than a negative count.
        n = Math.Max(0, n);
        instantiatedSigns = new SignEditor?[2 * (n + 1)];
        string number = bridgeLength.ToString(CultureInfo.InvariantCulture);
        instantiatedSigns[0] = Sign(new Vector3(-signWidth, setPieceYPos, gapEndZ + 0.1f), number);
        SetPieceEffects.Place(fountains, 0, new Vector3(-signWidth, setPieceYPos + 0.1f, gapEndZ + 1.5f));
        instantiatedSigns[1] = Sign(new Vector3(signWidth, setPieceYPos, gapEndZ + 0.1f), number);
        SetPieceEffects.Place(fountains, 1, new Vector3(signWidth, setPieceYPos + 0.1f, gapEndZ + 1.5f));
        float z = gapStartZ - 0.1f;
        for (int i = 0; i < n; i++)
        {
            instantiatedSigns[2 + 2 * i] = Sign(new Vector3(-signWidth, setPieceYPos, z), number);
            instantiatedSigns[3 + 2 * i] = Sign(new Vector3(signWidth, setPieceYPos, z), number);
            z -= signSpacing;
        }
        float gap = gapEndZ - gapStartZ;
        SetPieceEffects.Place(explosions, 0, new Vector3(-0.5f * signWidth, setPieceYPos + 2.5f, gapStartZ + 0.3f * gap));
        SetPieceEffects.Place(explosions, 1, new Vector3(0.5f * signWidth, setPieceYPos + 2.5f, gapStartZ + 0.7f * gap));
    }

    /// <summary>The line across the road where the take-over starts, and the one where the crowd is handed back.</summary>
    private void PositionLines()
    {
        if (boundaryLines is not { Length: 2 } || !Exists(boundaryLines[0]))
            return;
        float y = setPieceYPos + LineLift;
        boundaryLines[0]!.From = new Vector3(-LineHalfLength, y, startZ);
        boundaryLines[0]!.To = new Vector3(LineHalfLength, y, startZ);
        if (!Exists(boundaryLines[1]))
            return;
        boundaryLines[1]!.From = new Vector3(-LineHalfLength, y, endZ);
        boundaryLines[1]!.To = new Vector3(LineHalfLength, y, endZ);
    }

    private SignEditor? Sign(Vector3 position, string number)
    {
        if (signPrefab is null)
            return null;
        var copy = Engine.Instantiate(signPrefab, position, Quaternion.Identity, parent: null, scene: SceneObject.Scene);
        copy.Transform.SetParent(Transform, keepWorld: true);
        var sign = copy.GetComponent<SignEditor>();
        if (Exists(sign?.numberText))
            sign!.numberText!.Text = number;
        return sign;
    }

    private static void Pose(RevisedCharacter c, CharacterAnimatorControl.Animation anim, bool setRelations, bool stoodOn)
    {
        if (!Exists(c.animControl))
            return;
        if (setRelations)
            c.animControl!.ManuallySetRelations(stoodOn, true, true, false, false);
        c.animControl!.ChangeAnim(anim, false);
    }

    private static Vector3 MoveEach(Vector3 p, Vector3 goal, float dx, float dy, float dz) =>
        new(GameMath.MoveTowards(p.X, goal.X, dx), GameMath.MoveTowards(p.Y, goal.Y, dy), GameMath.MoveTowards(p.Z, goal.Z, dz));

    /// <summary>The bridge, from waiting for the crowd to handing it back (or to the fall).</summary>
    private IEnumerator<Wait?> SetPieceCoroutine()
    {
        // A crowd is only on the road once its level plays: before that it has not been made yet.
        LevelControl? level;
        while ((level = RevisedGameControl.CurrentLevel) is null || !RevisedGameControl.LevelInProgress || level.zPosition < startZ)
            yield return null;

        level.levelScore += ScorePerCharacter * bridgeLength;
        level.setPieceTakeOver = true;
        allCharacters.Clear();
        allCharacters.AddRange(level.AllCharactersList());
        targetPosition.Clear();
        SetPieceEffects.PlaySound(a => a.setPieceStartSfx);
        var unit = RevisedGameControl.UnitSize;
        float ahead = MathF.Max(unit.Z, RevisedGameControl.ForwardSpeed);
        for (int i = 0; i < bridgeLength && i < allCharacters.Count; i++)
            targetPosition.Add(new Vector3(0f, setPieceYPos + unit.Y * i, ahead));
        for (int i = targetPosition.Count; i < allCharacters.Count; i++)
            targetPosition.Add(new Vector3(0f, setPieceYPos, unit.Z * (bridgeLength - i)));
        targetZ = gapStartZ - RevisedGameControl.ForwardSpeed;
        lateralSpeedCalc = CalculateMinLateralSpeed(targetZ, allCharacters, targetPosition);

        // Forming: the column stands up on the centre line while the crowd walks up to it.
        while (level.zPosition < targetZ)
        {
            level.AdvanceForwardToPoint(targetZ);
            float z = level.zPosition;
            CameraScript.MoveToNewPosition(new Vector3(0f, setPieceYPos, z), false);
            CameraScript.MoveToNewOffset(CameraScript.StandardPosOffset);
            float step = lateralSpeedCalc * Engine.Time.DeltaTime;
            for (int i = 0; i < allCharacters.Count; i++)
            {
                var c = allCharacters[i];
                if (!InCrowd(c))
                    continue;
                var p = c.Transform.Position;
                var s = targetPosition[i];
                float slotZ = z + s.Z;
                c.Transform.Position = MoveEach(p, new Vector3(s.X, s.Y, slotZ), step, step, p.Z <= slotZ ? step : 0f);
                if (c.Transform.Position.Y != s.Y)
                    Pose(c, CharacterAnimatorControl.Animation.Climbing, false, false);
                else if (i == 0)
                    Pose(c, CharacterAnimatorControl.Animation.Movement, true, true);
                else if (i < bridgeLength)
                    Pose(c, CharacterAnimatorControl.Animation.StandOnOneArmsOut, false, false);
                else
                    Pose(c, CharacterAnimatorControl.Animation.Movement, true, false);
            }
            yield return null;
        }

        // In place: everybody stands exactly in the column or the file.
        for (int i = 0; i < allCharacters.Count; i++)
        {
            var c = allCharacters[i];
            if (!InCrowd(c))
                continue;
            var s = targetPosition[i];
            c.Transform.Position = new Vector3(s.X, s.Y, level.zPosition + s.Z);
            if (i < bridgeLength)
                Pose(c, CharacterAnimatorControl.Animation.StandOnOneArmsUp, false, false);
            else
                Pose(c, CharacterAnimatorControl.Animation.Movement, true, false);
        }
        preAngle = 0f;
        startLerpPos = level.zPosition;

        // Tipping: the column turns forward about the gap's edge as the crowd covers the last stretch.
        var pivot = new Vector3(0f, setPieceYPos, gapStartZ);
        while (level.zPosition < gapStartZ)
        {
            level.AdvanceForwardToPoint(gapStartZ);
            float z = level.zPosition;
            float angle = 90f * GameMath.Clamp01(bridgeFallSpeedCurve.Evaluate((z - startLerpPos) / (gapStartZ - startLerpPos)));
            for (int i = 0; i < allCharacters.Count; i++)
            {
                var c = allCharacters[i];
                if (!InCrowd(c))
                    continue;
                if (i < bridgeLength)
                    c.Transform.RotateAround(pivot, Vector3.UnitX, angle - preAngle);
                else
                {
                    var s = targetPosition[i];
                    c.Transform.Position = new Vector3(s.X, s.Y, z + s.Z);
                }
            }
            preAngle = angle;
            yield return null;
        }

        if (allCharacters.Count <= bridgeLength)
        {
            // Nobody is left to cross: the column falls into the gap with the rest.
            foreach (var c in allCharacters)
            {
                if (!Exists(c))
                    continue;
                c.RagDoll(new Vector3(0f, -1f, 0f));
                c.LeaveBehind(FallenRemoveAfter, true);
            }
            RevisedGameControl.inst?.levelOutcome(false, 0);
            yield break;
        }

        for (int i = 0; i < bridgeLength; i++)
        {
            if (Exists(allCharacters[0]))
                allCharacters[0].LeaveBehind(destroyBridgeCharactersAfter, true);
            allCharacters.RemoveAt(0);
            targetPosition.RemoveAt(0);
        }
        if (Exists(UIControl.inst))
            UIControl.inst!.UpdateScore(level.levelScore, RiserStart, "+" + (ScorePerCharacter * bridgeLength).ToString(CultureInfo.InvariantCulture), RiserFontSize);
        level.FormUpCharacters(allCharacters, setPieceBottomRank, false, true);
        SetPieceEffects.PlaySound(a => a.setPieceSuccessSfx);
        Engine.Services.Haptics.Pulse(HapticPulse.Success);
        SetPieceEffects.PlayAll(explosions, true);
        SetPieceEffects.PlayAll(fountains, true);

        // Crossing: the rest walk over the bridge and into their ranks on the far side.
        bool lerpTo = true;
        while (true)
        {
            float z = level.zPosition;
            CameraScript.MoveToNewPosition(new Vector3(0f, setPieceYPos, z), lerpTo);
            lerpTo = false;
            if (z >= endZ)
                break;
            level.AdvanceForwardToPoint(endZ);
            z = level.zPosition;
            float lateral = RevisedGameControl.LateralFrameSpeed;
            float dt = Engine.Time.DeltaTime;
            float forward = RevisedGameControl.ForwardSpeed;
            for (int i = 0; i < allCharacters.Count; i++)
            {
                var c = allCharacters[i];
                if (!InCrowd(c))
                    continue;
                var p = c.Transform.Position;
                var s = targetPosition[i];
                c.Transform.Position = p.Z < gapEndZ
                    ? MoveEach(p, new Vector3(s.X, s.Y, z + s.Z), lateral, lateral, lateral + forward * dt)
                    : MoveEach(p, new Vector3(c.XTarget, c.RankTargetOriginPos, z), lateral, lateral, lateral + (forward + i) * dt);
            }
            yield return null;
        }

        // Settling: the crowd stands still while everybody reaches their place, for ten seconds at most.
        loopTime = 0f;
        while (true)
        {
            float z = level.zPosition;
            float lateral = RevisedGameControl.LateralFrameSpeed;
            float dt = Engine.Time.DeltaTime;
            float forward = RevisedGameControl.ForwardSpeed;
            bool allInPlace = true;
            for (int i = 0; i < allCharacters.Count; i++)
            {
                var c = allCharacters[i];
                if (!InCrowd(c))
                    continue;
                var p = c.Transform.Position;
                var f = new Vector3(c.XTarget, c.RankTargetOriginPos, z);
                if (Vector3.Distance(p, f) < PlaceTolerance)
                    continue;
                allInPlace = false;
                var s = targetPosition[i];
                var goal = p.Z < gapEndZ ? new Vector3(s.X, s.Y, z) : f;
                c.Transform.Position = MoveEach(p, goal, lateral, lateral, lateral + forward * dt);
            }
            loopTime += dt;
            if (allInPlace)
                break;
            if (loopTime > SettleLimit)
            {
                foreach (var c in allCharacters)
                {
                    if (InCrowd(c))
                        c.Transform.Position = new Vector3(c.XTarget, c.RankTargetOriginPos, z);
                }
                break;
            }
            yield return null;
        }

        SetPieceEffects.PlayAll(fountains, false);
        level.SetInputTarget(Vector2.Zero);
        level.setPieceTakeOver = false;
    }
}
