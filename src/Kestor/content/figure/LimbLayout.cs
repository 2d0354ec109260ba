using System.Numerics;

namespace Kestor.Content.Figure;

/// <summary>
/// One limb of the figure as its ragdoll needs it. The limb's scene object has its pivot on the joint with
/// its parent limb, so at rest its local rotation is the identity and <see cref="Joint"/> is its local position.
/// </summary>
/// <param name="Limb">Which limb this is.</param>
/// <param name="Parent">The limb it hangs from; none for the hips, which hang from the character's root.</param>
/// <param name="Joint">The joint (this limb's pivot) in the parent limb's frame at rest; for the hips, in the character's frame.</param>
/// <param name="Shape">The collider that fits the limb's mesh.</param>
/// <param name="ColliderCenter">Centre of the collider in the limb's frame.</param>
/// <param name="BoxSize">Full size of a box collider; zero for the other shapes.</param>
/// <param name="Radius">Radius of a sphere or capsule collider.</param>
/// <param name="Height">Total height of a capsule collider along the limb's y axis, end caps included.</param>
/// <param name="BoneAxis">Unit direction from the joint along the limb, in the limb's frame (and in the parent's at rest).</param>
/// <param name="ConeAngle">Degrees the bone may swing away from its rest direction relative to the parent limb.</param>
/// <param name="TwistAngle">Degrees the limb may turn either way about its bone relative to the parent limb.</param>
/// <param name="MassShare">This limb's share of the whole figure's mass; the shares add up to 1.</param>
public sealed record LimbLayout(
    FigureLimb Limb,
    FigureLimb? Parent,
    Vector3 Joint,
    LimbShape Shape,
    Vector3 ColliderCenter,
    Vector3 BoxSize,
    float Radius,
    float Height,
    Vector3 BoneAxis,
    float ConeAngle,
    float TwistAngle,
    float MassShare)
{
    /// <summary>The name of the limb's scene object.</summary>
    public string Name => Limb.ToString();
}
