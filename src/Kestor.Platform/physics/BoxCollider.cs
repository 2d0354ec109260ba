using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestor.Platform.Physics;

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

    /// <summary>
    /// Whether a ray that starts inside this box hits nothing at all, as from inside a solid wall, instead of leaving
    /// the box unreported and going on to whatever lies beyond it (the road under the wall, say).
    /// </summary>
    public bool OpaqueFromInside { get; set; }

    /// <summary>Whether a point lies inside the box where its object stands, not on its surface.</summary>
    internal bool Encloses(Vector3 point)
    {
        var transform = SceneObject.Transform;
        var scale = transform.LossyScale;
        var local = Vector3.Transform(point - transform.Position, Quaternion.Inverse(transform.Rotation)) - center * scale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var extents = new Vector3(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
        return Offset(new BoxShape(extents), center * scale);
    }
}
