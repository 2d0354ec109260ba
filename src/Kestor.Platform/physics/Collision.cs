using System.Numerics;

namespace Kestor.Platform.Physics;

/// <summary>
/// A physical contact as its receiver sees it: the other collider and the contact points (halfway between the two
/// surfaces, in world space). One object is reused for every contact event: read it inside the event.
/// </summary>
public sealed class Collision
{
    private readonly List<Vector3> contacts = [];

    public Collider Collider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body, or none when the other side stands still.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public IReadOnlyList<Vector3> Contacts => contacts;

    internal List<Vector3> ContactList => contacts;
}
