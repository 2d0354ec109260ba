using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Tests.Platform.Physics;

/// <summary>Writes down the physics events its object hears.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> TriggerEnters { get; } = [];

    public List<string> CollisionEnters { get; } = [];

    public List<Vector3> EnterPoints { get; } = [];

    public List<int> StayFrames { get; } = [];

    /// <summary>How many contact points each collision enter and stay carried, in order.</summary>
    public List<int> PointCounts { get; } = [];

    /// <summary>The other side's rigid body in each collision enter, as the event gave it.</summary>
    public List<RigidBody?> EnterBodies { get; } = [];

    public List<Collider> EnterColliders { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => TriggerEnters.Add(other.SceneObject.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters.Add(collision.SceneObject.Name);
        EnterPoints.AddRange(collision.Contacts);
        PointCounts.Add(collision.Contacts.Count);
        EnterBodies.Add(collision.RigidBody);
        EnterColliders.Add(collision.Collider);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        StayFrames.Add(Engine.Time.FrameCount);
        PointCounts.Add(collision.Contacts.Count);
    }
}
