using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestor.Platform.Physics;

/// <summary>
/// Finds the colliders a shape overlaps at a pose: the broad phase's candidates round it, less its own body and its
/// collision group, that the narrow phase confirms. It keeps one list of candidates, so a query allocates nothing.
/// </summary>
internal sealed class ShapeOverlaps(World world)
{
    private readonly List<IDynamicTreeProxy> candidates = [];

    /// <summary>Adds every collider <paramref name="shape"/> of <paramref name="own"/> overlaps, posed so, to <paramref name="found"/>; returns how many.</summary>
    public int Find(PhysicsBody own, RigidBodyShape shape, JQuaternion orientation, JVector position, List<Collider> found)
    {
        int start = found.Count;
        shape.CalculateBoundingBox(orientation, position, out var box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape { RigidBody: { Tag: PhysicsBody other } otherBody } otherShape ||
                other == own || PhysicsBody.InSameGroup(own, other) || other.ColliderOf(otherShape) is not { } collider)
                continue;
            if (NarrowPhase.Overlap(shape, otherShape, orientation, otherBody.Orientation, position, otherBody.Position))
                found.Add(collider);
        }
        candidates.Clear();
        return found.Count - start;
    }
}
