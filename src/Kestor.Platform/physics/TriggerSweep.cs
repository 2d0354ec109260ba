using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestor.Platform.Physics;

/// <summary>
/// Follows a fast kinematic trigger from the pose one step left it in to the pose its transform carried it to, in
/// short hops, and records every collider it overlaps on the way as a trigger overlap of this step. Without it a bar
/// spinning a quarter turn between two steps would pass through a character without either of them hearing of it.
/// Each hop moves any point of the trigger at most <see cref="HopLength"/>.
/// </summary>
internal sealed class TriggerSweep(ShapeOverlaps overlaps, ContactEvents events)
{
    /// <summary>Furthest a point of a trigger moves between two looks: well under the width of a character.</summary>
    public const float HopLength = 0.2f;

    /// <summary>Most looks along one move, so that a trigger thrown across the world costs a bounded time.</summary>
    public const int MaxHops = 64;

    private readonly List<Collider> touched = [];

    /// <summary>Looks at the poses between the body's last one and the one it was given now; the step itself sees the end.</summary>
    public void Sweep(PhysicsBody body)
    {
        var jitter = body.Body!;
        Vector3 from = body.SweepFromPosition;
        Vector3 to = jitter.Position;
        var fromRotation = body.SweepFromRotation;
        Quaternion toRotation = jitter.Orientation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(fromRotation, toRotation)), 0f, 1f));
        var colliders = body.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            var collider = colliders[c];
            if (!collider.IsTrigger || collider.Shape is not { } shape)
                continue;
            float travel = Vector3.Distance(from, to) + angle * Reach(shape);
            int hops = Math.Min((int)MathF.Ceiling(travel / HopLength), MaxHops);
            for (int k = 1; k < hops; k++)
            {
                float t = (float)k / hops;
                RecordOverlapsAt(body, collider, shape, Vector3.Lerp(from, to, t), Quaternion.Slerp(fromRotation, toRotation, t));
            }
        }
    }

    /// <summary>How far the shape reaches from its body's origin.</summary>
    private static float Reach(RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return MathF.Max(((Vector3)box.Min).Length(), ((Vector3)box.Max).Length());
    }

    private void RecordOverlapsAt(PhysicsBody body, Collider collider, RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        overlaps.Find(body, shape, rotation, position, touched);
        for (int i = 0; i < touched.Count; i++)
            events.RecordTrigger(collider, touched[i]);
        touched.Clear();
    }
}
