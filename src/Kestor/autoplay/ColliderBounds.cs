/*
 * Turns a collider into a world box that CourseView uses to place walls and deadly parts. Boxes
 * and capsules pass a local centre and half size through Corners, spheres are sized directly, and
 * other colliders shrink to a point. Nothing is kept between calls, so a moved collider must be
 * measured again.
 */
using System.Numerics;
using Kestor.Platform.Physics;

namespace Kestor.Autoplay;

/// <summary>Where a collider's shape stands in the world, as a box lined up with the world's axes.</summary>
public static class ColliderBounds
{
    public static SeenBox Of(Collider collider)
    {
        var transform = collider.Transform;
        var world = transform.LocalToWorld;
        var scale = Vector3.Abs(transform.LossyScale);
        switch (collider)
        {
            case BoxCollider box:
                return Corners(world, box.Center, box.Size * 0.5f);
            case SphereCollider sphere:
                {
                    var centre = Vector3.Transform(sphere.Center, world);
                    // The largest axis scale wins: radius 0.5 under scale (1, 3, 2) gives 1.5 all
                    // round.
                    float radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    return new SeenBox(centre - new Vector3(radius), centre + new Vector3(radius));
                }
            case CapsuleCollider capsule:
                {
                    float radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
                    float half = MathF.Max(capsule.Height * scale.Y * 0.5f, radius);
                    // Corners applies the scale again, so the world sizes are divided by it first;
                    // the floor avoids dividing by zero.
                    var local = new Vector3(radius / MathF.Max(scale.X, 1e-6f), half / MathF.Max(scale.Y, 1e-6f), radius / MathF.Max(scale.Z, 1e-6f));
                    return Corners(world, capsule.Center, local);
                }
            default:
                var at = transform.Position;
                return new SeenBox(at, at);
        }
    }

    /// <summary>The world box round a local box of this centre and half size.</summary>
    private static SeenBox Corners(Matrix4x4 world, Vector3 centre, Vector3 half)
    {
        var bounds = SeenBox.Empty;
        // Bits of i pick the signs: 5 is +X, -Y, +Z. Under rotation any corner may be outermost,
        // so all eight count.
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3(
                (i & 1) == 0 ? -half.X : half.X,
                (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, world);
            bounds = bounds.Union(new SeenBox(p, p));
        }
        return bounds;
    }
}
