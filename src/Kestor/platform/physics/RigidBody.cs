using System.Numerics;

namespace Kestor.Platform;

// Outline: the physics work fills in the behaviour.
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    public void AddImpulse(Vector3 impulse)
    {
    }
}
