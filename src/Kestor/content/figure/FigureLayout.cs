using System.Numerics;

namespace Kestor.Content.Figure;

/// <summary>
/// Proportions of the little figure, sized for the default unit size (a slot 0.7 wide, a rank 1.85 high):
/// its feet stand on the character's origin and the top of its head is at 1.85, where the next rank's feet go.
/// The meshes, the pose and the ragdoll's colliders and joints are all built from these numbers.
/// </summary>
public static class FigureLayout
{
    /// <summary>Height of the figure, feet to the top of its head: one rank.</summary>
    public const float Height = 1.85f;

    /// <summary>Height of the hips' pivot above the feet.</summary>
    public const float HipsHeight = 0.98f;

    /// <summary>Half width, half depth, and the extent below and above the hips' pivot.</summary>
    public const float HipsHalfWidth = 0.17f;
    public const float HipsHalfDepth = 0.12f;
    public const float HipsBelow = 0.10f;
    public const float HipsAbove = 0.07f;

    /// <summary>The waist joint above the hips' pivot, and the torso's length from there to the shoulders' top.</summary>
    public const float WaistHeight = 0.06f;
    public const float TorsoLength = 0.46f;

    /// <summary>Half width and half depth of the torso at the waist, at the chest and at the top of the shoulders.</summary>
    public static readonly Vector2 WaistHalf = new(0.15f, 0.11f);
    public static readonly Vector2 ChestHalf = new(0.20f, 0.13f);
    public static readonly Vector2 ShoulderTopHalf = new(0.18f, 0.115f);

    /// <summary>Height of the chest's widest ring above the waist.</summary>
    public const float ChestHeight = 0.34f;

    /// <summary>The head: a ball sitting on the neck at the torso's top, its top at <see cref="Height"/>.</summary>
    public const float HeadRadius = 0.20f;
    public const float HeadCenterAboveNeck = 0.15f;

    /// <summary>Shoulder joints: across from the torso's centre line and above the waist.</summary>
    public const float ShoulderSpan = 0.235f;
    public const float ShoulderHeight = 0.40f;

    public const float UpperArmLength = 0.29f;
    public const float UpperArmRadius = 0.07f;
    public const float LowerArmLength = 0.29f;
    public const float LowerArmRadius = 0.065f;

    /// <summary>Hip joints: across from the centre line and below the hips' pivot.</summary>
    public const float HipJointSpan = 0.105f;
    public const float HipJointDrop = 0.05f;

    public const float UpperLegLength = 0.44f;
    public const float UpperLegRadius = 0.095f;
    public const float LowerLegRadius = 0.085f;

    /// <summary>How far a limb's rounded end reaches past its joint, in limb radii.</summary>
    public const float CapReach = 0.6f;

    /// <summary>The lower leg reaches from the knee exactly down to the ground.</summary>
    public const float LowerLegLength = HipsHeight - HipJointDrop - UpperLegLength - CapReach * LowerLegRadius;

    /// <summary>Height of the shoulder joints above the feet.</summary>
    public const float ShoulderWorldHeight = HipsHeight + WaistHeight + ShoulderHeight;

    /// <summary>Height of the hip joints above the feet, and the length of a whole leg to the ground.</summary>
    public const float HipJointWorldHeight = HipsHeight - HipJointDrop;

    public const int LimbCount = 11;

    /// <summary>Every limb, in <see cref="FigureLimb"/> order (parents first).</summary>
    public static IReadOnlyList<LimbLayout> Limbs { get; } = CreateLimbs();

    public static LimbLayout Of(FigureLimb limb) => Limbs[(int)limb];

    private static LimbLayout[] CreateLimbs()
    {
        var up = Vector3.UnitY;
        var down = -Vector3.UnitY;
        return
        [
            new(FigureLimb.Hips, null, new Vector3(0f, HipsHeight, 0f), LimbShape.Box,
                new Vector3(0f, (HipsAbove - HipsBelow) * 0.5f, 0f),
                new Vector3(2f * HipsHalfWidth, HipsAbove + HipsBelow, 2f * HipsHalfDepth), 0f, 0f, up, 0f, 0f, 0.16f),
            new(FigureLimb.Torso, FigureLimb.Hips, new Vector3(0f, WaistHeight, 0f), LimbShape.Box,
                new Vector3(0f, TorsoLength * 0.5f, 0f),
                new Vector3(2f * ChestHalf.X, TorsoLength, 2f * ChestHalf.Y), 0f, 0f, up, 35f, 30f, 0.28f),
            new(FigureLimb.Head, FigureLimb.Torso, new Vector3(0f, TorsoLength, 0f), LimbShape.Sphere,
                new Vector3(0f, HeadCenterAboveNeck, 0f), Vector3.Zero, HeadRadius, 0f, up, 40f, 50f, 0.10f),
            Hanging(FigureLimb.UpperArmLeft, FigureLimb.Torso, new Vector3(-ShoulderSpan, ShoulderHeight, 0f),
                UpperArmLength, UpperArmRadius, 110f, 60f, 0.035f),
            Hanging(FigureLimb.LowerArmLeft, FigureLimb.UpperArmLeft, UpperArmLength * down,
                LowerArmLength, LowerArmRadius, 80f, 20f, 0.025f),
            Hanging(FigureLimb.UpperArmRight, FigureLimb.Torso, new Vector3(ShoulderSpan, ShoulderHeight, 0f),
                UpperArmLength, UpperArmRadius, 110f, 60f, 0.035f),
            Hanging(FigureLimb.LowerArmRight, FigureLimb.UpperArmRight, UpperArmLength * down,
                LowerArmLength, LowerArmRadius, 80f, 20f, 0.025f),
            Hanging(FigureLimb.UpperLegLeft, FigureLimb.Hips, new Vector3(-HipJointSpan, -HipJointDrop, 0f),
                UpperLegLength, UpperLegRadius, 70f, 25f, 0.10f),
            Hanging(FigureLimb.LowerLegLeft, FigureLimb.UpperLegLeft, UpperLegLength * down,
                LowerLegLength, LowerLegRadius, 75f, 10f, 0.07f),
            Hanging(FigureLimb.UpperLegRight, FigureLimb.Hips, new Vector3(HipJointSpan, -HipJointDrop, 0f),
                UpperLegLength, UpperLegRadius, 70f, 25f, 0.10f),
            Hanging(FigureLimb.LowerLegRight, FigureLimb.UpperLegRight, UpperLegLength * down,
                LowerLegLength, LowerLegRadius, 75f, 10f, 0.07f),
        ];
    }

    /// <summary>A limb hanging down from its joint: a capsule from its rounded top to its rounded end.</summary>
    private static LimbLayout Hanging(FigureLimb limb, FigureLimb parent, Vector3 joint, float length, float radius,
        float cone, float twist, float mass) =>
        new(limb, parent, joint, LimbShape.Capsule, new Vector3(0f, -length * 0.5f, 0f), Vector3.Zero,
            radius, length + 2f * CapReach * radius, -Vector3.UnitY, cone, twist, mass);
}
