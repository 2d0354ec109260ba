using System.Numerics;

namespace Kestor.Platform;

// Outline: the physics work fills in the behaviour.
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}
