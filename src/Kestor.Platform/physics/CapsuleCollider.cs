using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestor.Platform.Physics;

/// <summary>
/// A capsule collider standing along its object's y axis: centre in local space, radius scaled by the larger of
/// the x and z scale, height by the y scale. A height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, end caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = Extent(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float total = float.IsFinite(height) ? MathF.Abs(height * scale.Y) : 0f;
        return Offset(new CapsuleShape(r, MathF.Max(total - 2f * r, 0f)), center * scale);
    }
}
