using System.Numerics;

namespace Kestor.Platform;

/// <summary>A physical contact as its receiver sees it: the other collider and the contact points.</summary>
public sealed class Collision
{
    private readonly List<Vector3> contacts = [];

    public Collider Collider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public IReadOnlyList<Vector3> Contacts => contacts;

    internal List<Vector3> ContactList => contacts;
}
