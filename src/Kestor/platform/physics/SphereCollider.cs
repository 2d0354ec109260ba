using System.Numerics;

namespace Kestor.Platform;

// Outline: the physics work fills in the behaviour.
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;
}
