using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Kestor.Platform.Physics;

/// <summary>
/// Decides which pairs of shapes meet. Bodies of one group never pair up; a pair with a trigger never reaches
/// contact solving: when the shapes really overlap the pair is recorded as a trigger overlap of this step (two
/// colliders that both stand still never count). The
/// simulation offers every pair with overlapping bounds here, kinematic and static ones included, which is how
/// triggers between kinematic bodies are seen at all.
/// </summary>
internal sealed class PairFilter(ContactEvents events) : IBroadPhaseFilter
{
    /// <summary>The tree's filter: shapes of one body, and bodies of one group, are never paired.</summary>
    public static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        World.DefaultDynamicTreeFilter(proxyA, proxyB) &&
        !(proxyA is RigidBodyShape { RigidBody.Tag: PhysicsBody a } && proxyB is RigidBodyShape { RigidBody.Tag: PhysicsBody b } &&
          PhysicsBody.InSameGroup(a, b));

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody.Tag: PhysicsBody a } shapeA ||
            proxyB is not RigidBodyShape { RigidBody.Tag: PhysicsBody b } shapeB)
            return true;
        if (!a.HasTrigger && !b.HasTrigger)
            return true;
        if (a.RigidBody is null && b.RigidBody is null)
            return false;
        var colliderA = a.ColliderOf(shapeA);
        var colliderB = b.ColliderOf(shapeB);
        if (colliderA is null || colliderB is null || (!colliderA.IsTrigger && !colliderB.IsTrigger))
            return true;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            events.RecordTrigger(colliderA, colliderB);
        return false;
    }
}
