using System.Numerics;

namespace Kestor.Platform;

// Outline: the physics work fills in the behaviour. The capsule stands along its object's y axis.
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Total height, end caps included.</summary>
    public float Height { get; set; } = 2f;
}
