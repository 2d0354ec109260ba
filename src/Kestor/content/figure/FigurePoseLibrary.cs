using System.Numerics;
using Kestor.Platform;
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;

namespace Kestor.Content.Figure;

/// <summary>
/// The twelve poses of the figure as limb rotations relative to standing straight with the arms down.
/// Angles are in degrees about the limb's joint: for a limb hanging down, +x swings it back and −x forward,
/// +z swings it towards the figure's right (+x); for the torso and head, +x bows forward and +z leans left.
/// Pairs are written for the right side and mirrored for the left.
/// </summary>
internal static class FigurePoseLibrary
{
    /// <summary>Degrees the thighs swing either way at full stride.</summary>
    private const float StrideSwing = 38f;

    /// <summary>Degrees the arms swing either way at full stride.</summary>
    private const float ArmSwing = 35f;

    /// <summary>Degrees each leg spreads when straddling two characters: the feet land on both of their shoulders.</summary>
    private const float StraddleSpread = 16f;

    /// <summary>Breaths, climbing steps, celebration hops and wobbles per second.</summary>
    private const float BreathRate = 0.4f;
    private const float ClimbRate = 1.6f;
    private const float HopRate = 2f;
    private const float WobbleRate = 1.8f;
    private const float BalanceSwayRate = 0.7f;

    /// <summary>Height of a celebration hop.</summary>
    private const float HopHeight = 0.12f;

    /// <summary>The right arm held straight up under a rider, and the left arm out for balance while only the right one holds.</summary>
    private static readonly Quaternion HoldUpper = GameMath.EulerFast(0f, 0f, 165f);
    private static readonly Quaternion HoldLower = GameMath.EulerFast(0f, 0f, 10f);
    private static readonly Quaternion BalanceUpper = GameMath.EulerFast(0f, 0f, -80f);
    private static readonly Quaternion BalanceLower = GameMath.EulerFast(0f, 0f, -5f);

    /// <summary>Writes the pose's limb rotations (in <see cref="FigureLimb"/> order) and the hips' shift from their joint.</summary>
    /// <param name="pose">The value of "AnimInt"; an unknown value stands idle.</param>
    /// <param name="time">The figure's own clock in seconds.</param>
    /// <param name="runPhase">The run cycle's phase in radians; one turn is two steps.</param>
    /// <param name="stride">How far the running legs swing, 0 standing to 1 at full speed.</param>
    /// <param name="loaded">The value of "Loaded": 0 free, 1 one arm up holding a rider, 2 both arms up.</param>
    public static void Write(int pose, float time, float runPhase, float stride, float loaded,
        Span<Quaternion> rotations, out Vector3 hipsOffset)
    {
        rotations.Fill(Quaternion.Identity);
        hipsOffset = Vector3.Zero;
        switch ((Anim)pose)
        {
            case Anim.Movement:
                Run(rotations, runPhase, stride, ref hipsOffset);
                Carry(rotations, loaded);
                break;
            case Anim.Climbing:
                Climb(rotations, time);
                break;
            case Anim.StandOnTwoArmsOut:
                Straddle(rotations, ref hipsOffset);
                break;
            case Anim.StandOnOneArmsOut:
                Balance(rotations, time);
                break;
            case Anim.StandOnOneArmsUp:
                HoldUp(rotations);
                break;
            case Anim.Celebrate:
                Celebrate(rotations, time, ref hipsOffset);
                break;
            case Anim.WobbleLoadRight:
                WobbleLoaded(rotations, time, 1f, ref hipsOffset);
                break;
            case Anim.WobbleLoadLeft:
                WobbleLoaded(rotations, time, -1f, ref hipsOffset);
                break;
            case Anim.WobbleUnloadForeBack:
                WobbleForeBack(rotations, time, ref hipsOffset);
                break;
            case Anim.WobbleUnloadRight:
                WobbleUnloaded(rotations, time, 1f, ref hipsOffset);
                break;
            case Anim.WobbleUnloadLeft:
                WobbleUnloaded(rotations, time, -1f, ref hipsOffset);
                break;
            default:
                Idle(rotations, time);
                Carry(rotations, loaded);
                break;
        }
    }

    private static void Idle(Span<Quaternion> r, float time)
    {
        float breath = Wave(time, BreathRate);
        Set(r, FigureLimb.Torso, 2f + 1.5f * breath, 0f, 0f);
        Set(r, FigureLimb.Head, -2f - 1.5f * breath, 0f, 0f);
        Pair(r, FigureLimb.UpperArmRight, 0f, 0f, 6f + 2f * breath);
        Pair(r, FigureLimb.LowerArmRight, -12f, 0f, 0f);
        Pair(r, FigureLimb.UpperLegRight, 0f, 0f, 2f);
        Pair(r, FigureLimb.LowerLegRight, 0f, 0f, -2f);
    }

    private static void Run(Span<Quaternion> r, float phase, float stride, ref Vector3 hipsOffset)
    {
        float swing = MathF.Sin(phase);
        float recovery = MathF.Cos(phase);
        Set(r, FigureLimb.Hips, 0f, 8f * stride * swing, 0f);
        Set(r, FigureLimb.Torso, 4f + 8f * stride, -18f * stride * swing, 0f);
        Set(r, FigureLimb.Head, -4f * stride, 10f * stride * swing, 0f);
        Set(r, FigureLimb.UpperLegLeft, -StrideSwing * stride * swing, 0f, -2f);
        Set(r, FigureLimb.UpperLegRight, StrideSwing * stride * swing, 0f, 2f);
        // A knee folds while its leg swings forward under the body.
        Set(r, FigureLimb.LowerLegLeft, stride * (10f + 60f * MathF.Max(0f, recovery)), 0f, 0f);
        Set(r, FigureLimb.LowerLegRight, stride * (10f + 60f * MathF.Max(0f, -recovery)), 0f, 0f);
        Set(r, FigureLimb.UpperArmLeft, ArmSwing * stride * swing, 0f, -8f);
        Set(r, FigureLimb.UpperArmRight, -ArmSwing * stride * swing, 0f, 8f);
        Pair(r, FigureLimb.LowerArmRight, -(20f + 60f * stride), 0f, 0f);
        hipsOffset.Y = -0.05f * stride * MathF.Abs(swing);
    }

    /// <summary>Raises the arms to hold the rider above: the right arm up by "Loaded" 1, both up by 2, the left arm out for balance between.</summary>
    private static void Carry(Span<Quaternion> r, float loaded)
    {
        if (loaded <= 0f)
            return;
        float right = GameMath.Clamp01(loaded);
        r[(int)FigureLimb.UpperArmRight] = Quaternion.Slerp(r[(int)FigureLimb.UpperArmRight], HoldUpper, right);
        r[(int)FigureLimb.LowerArmRight] = Quaternion.Slerp(r[(int)FigureLimb.LowerArmRight], HoldLower, right);

        int upper = (int)FigureLimb.UpperArmLeft;
        int lower = (int)FigureLimb.LowerArmLeft;
        if (loaded <= 1f)
        {
            r[upper] = Quaternion.Slerp(r[upper], BalanceUpper, loaded);
            r[lower] = Quaternion.Slerp(r[lower], BalanceLower, loaded);
        }
        else
        {
            float both = GameMath.Clamp01(loaded - 1f);
            r[upper] = Quaternion.Slerp(BalanceUpper, Mirror(HoldUpper), both);
            r[lower] = Quaternion.Slerp(BalanceLower, Mirror(HoldLower), both);
        }
    }

    private static void Climb(Span<Quaternion> r, float time)
    {
        float step = Wave(time, ClimbRate);
        Set(r, FigureLimb.Torso, 15f, 0f, 0f);
        Set(r, FigureLimb.Head, -25f, 0f, 0f);
        Set(r, FigureLimb.UpperArmLeft, -160f + 18f * step, 0f, -10f);
        Set(r, FigureLimb.UpperArmRight, -160f - 18f * step, 0f, 10f);
        Set(r, FigureLimb.LowerArmLeft, -20f + 15f * step, 0f, 0f);
        Set(r, FigureLimb.LowerArmRight, -20f - 15f * step, 0f, 0f);
        Set(r, FigureLimb.UpperLegLeft, -45f - 30f * step, 0f, -4f);
        Set(r, FigureLimb.UpperLegRight, -45f + 30f * step, 0f, 4f);
        Set(r, FigureLimb.LowerLegLeft, 60f + 30f * step, 0f, 0f);
        Set(r, FigureLimb.LowerLegRight, 60f - 30f * step, 0f, 0f);
    }

    private static void Straddle(Span<Quaternion> r, ref Vector3 hipsOffset)
    {
        Set(r, FigureLimb.Torso, 2f, 0f, 0f);
        Pair(r, FigureLimb.UpperArmRight, 0f, 0f, 88f);
        Pair(r, FigureLimb.LowerArmRight, 0f, 0f, 8f);
        Pair(r, FigureLimb.UpperLegRight, 0f, 0f, StraddleSpread);
        // Spread legs reach less far down: lower the hips so the feet stay on the shoulders below.
        hipsOffset.Y = -FigureLayout.HipJointWorldHeight * (1f - MathF.Cos(StraddleSpread * GameMath.Deg2Rad));
    }

    private static void Balance(Span<Quaternion> r, float time)
    {
        float sway = Wave(time, BalanceSwayRate);
        Set(r, FigureLimb.Torso, 0f, 0f, 3f * sway);
        Set(r, FigureLimb.Head, 0f, 0f, -3f * sway);
        Set(r, FigureLimb.UpperArmLeft, 0f, 0f, -95f + 6f * sway);
        Set(r, FigureLimb.UpperArmRight, 0f, 0f, 95f + 6f * sway);
        Pair(r, FigureLimb.LowerArmRight, 0f, 0f, 5f);
        Pair(r, FigureLimb.UpperLegRight, 0f, 0f, -3f);
        Pair(r, FigureLimb.LowerLegRight, 0f, 0f, 3f);
    }

    private static void HoldUp(Span<Quaternion> r)
    {
        Set(r, FigureLimb.Head, -12f, 0f, 0f);
        Pair(r, FigureLimb.UpperArmRight, 0f, 0f, 172f);
        Pair(r, FigureLimb.LowerArmRight, 0f, 0f, 4f);
        Pair(r, FigureLimb.UpperLegRight, 0f, 0f, -2f);
        Pair(r, FigureLimb.LowerLegRight, 0f, 0f, 2f);
    }

    private static void Celebrate(Span<Quaternion> r, float time, ref Vector3 hipsOffset)
    {
        float hop = MathF.Sin(time * HopRate * MathF.Tau);
        float up = MathF.Max(0f, hop);
        float crouch = MathF.Max(0f, -hop);
        float wave = MathF.Sin(time * 2f * HopRate * MathF.Tau);
        Set(r, FigureLimb.Torso, -4f, 0f, 0f);
        Set(r, FigureLimb.Head, -15f, 0f, 0f);
        Pair(r, FigureLimb.UpperArmRight, 0f, 0f, 150f + 12f * wave);
        Pair(r, FigureLimb.LowerArmRight, 0f, 0f, 15f);
        Pair(r, FigureLimb.UpperLegRight, -20f * crouch, 0f, 3f);
        Pair(r, FigureLimb.LowerLegRight, 40f * crouch, 0f, 0f);
        // Bent knees shorten the legs by about 0.057: the hips come down as far so the feet stay on the ground.
        hipsOffset.Y = HopHeight * up - 0.057f * crouch;
    }

    /// <summary>Holding the rider above while tipping towards one side (+1 right, −1 left), the far leg lifting out.</summary>
    private static void WobbleLoaded(Span<Quaternion> r, float time, float side, ref Vector3 hipsOffset)
    {
        float wobble = Wave(time, WobbleRate);
        float lean = 9f + 5f * wobble;
        Set(r, FigureLimb.Torso, 0f, 0f, -side * lean);
        Set(r, FigureLimb.Head, 0f, 0f, side * lean * 0.5f);
        Pair(r, FigureLimb.UpperArmRight, 0f, 0f, 165f);
        Pair(r, FigureLimb.LowerArmRight, 0f, 0f, 10f);
        var farLeg = side > 0f ? FigureLimb.UpperLegLeft : FigureLimb.UpperLegRight;
        Set(r, farLeg, 0f, 0f, -side * (6f + 4f * wobble));
        Set(r, farLeg + 1, 15f, 0f, 0f);
        hipsOffset.X = -side * 0.02f;
    }

    private static void WobbleForeBack(Span<Quaternion> r, float time, ref Vector3 hipsOffset)
    {
        float wobble = Wave(time, WobbleRate);
        float mill = Wave(time, 2f * WobbleRate);
        float millOut = MathF.Cos(time * 2f * WobbleRate * MathF.Tau);
        Set(r, FigureLimb.Torso, 12f * wobble, 0f, 0f);
        Set(r, FigureLimb.Head, -6f * wobble, 0f, 0f);
        Pair(r, FigureLimb.UpperArmRight, 0f, -40f * mill, 85f + 15f * millOut);
        Pair(r, FigureLimb.LowerArmRight, 0f, 0f, 10f);
        Pair(r, FigureLimb.UpperLegRight, 0f, 0f, -2f);
        hipsOffset.Z = -0.03f * wobble;
    }

    /// <summary>Tipping towards one side (+1 right, −1 left) with nobody above: the near arm out low, the far arm flailing high.</summary>
    private static void WobbleUnloaded(Span<Quaternion> r, float time, float side, ref Vector3 hipsOffset)
    {
        float wobble = Wave(time, WobbleRate);
        float flail = Wave(time, 2f * WobbleRate);
        float lean = 14f + 6f * wobble;
        Set(r, FigureLimb.Torso, 0f, 0f, -side * lean);
        Set(r, FigureLimb.Head, 0f, 0f, side * lean * 0.6f);
        bool right = side > 0f;
        var nearArm = right ? FigureLimb.UpperArmRight : FigureLimb.UpperArmLeft;
        var farArm = right ? FigureLimb.UpperArmLeft : FigureLimb.UpperArmRight;
        Set(r, nearArm, 0f, 0f, side * (55f + 15f * flail));
        Set(r, nearArm + 1, 0f, 0f, side * 10f);
        Set(r, farArm, 0f, 0f, -side * (150f + 20f * flail));
        Set(r, farArm + 1, 0f, 0f, -side * 15f);
        var farLeg = right ? FigureLimb.UpperLegLeft : FigureLimb.UpperLegRight;
        Set(r, farLeg, 0f, 0f, -side * (18f + 8f * wobble));
        Set(r, farLeg + 1, 20f, 0f, 0f);
        hipsOffset.X = side * 0.03f;
    }

    private static float Wave(float time, float perSecond) => MathF.Sin(time * perSecond * MathF.Tau);

    private static void Set(Span<Quaternion> r, FigureLimb limb, float x, float y, float z) =>
        r[(int)limb] = GameMath.EulerFast(x, y, z);

    /// <summary>Sets a right-side limb and its left twin (the next-but-one limb before it) mirrored across the centre line.</summary>
    private static void Pair(Span<Quaternion> r, FigureLimb rightLimb, float x, float y, float z)
    {
        var turn = GameMath.EulerFast(x, y, z);
        r[(int)rightLimb] = turn;
        r[(int)LeftTwin(rightLimb)] = Mirror(turn);
    }

    private static FigureLimb LeftTwin(FigureLimb rightLimb) => rightLimb - 2;

    /// <summary>The same turn seen in a mirror across the centre line (x → −x): the turn by the angles (x, −y, −z).</summary>
    private static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
}
