/*
 * Holds a box in local units and builds a Jitter2 box shape from it for a given scale; setting
 * either property calls ShapeChanged, even with an equal value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestor.Platform;

/// <summary>A box collider: centre and full size in its object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var extents = new Vector3(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
        // The centre scales per axis like the size: (0, 1, 0) under scale (2, 3, 1) becomes (0, 3,
        // 0).
        return Offset(new BoxShape(extents), center * scale);
    }
}
