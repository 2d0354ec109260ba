using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestor.Platform.Physics;

/// <summary>
/// Base of the shape components that take part in physics: contacts, triggers and casts. A collider joins the
/// RigidBody on its own object; without one it stands still as part of the scene. It follows its object's
/// transform and lossy scale, and its layer and tag are its object's.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest extent of a shape, in world units.</summary>
    private const float MinExtent = 1e-3f;

    private bool isTrigger;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The RigidBody that moves this collider, or none for a collider that stands still.</summary>
    public RigidBody? AttachedRigidBody => Body?.RigidBody;

    /// <summary>The body this collider is part of while it is enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Its shape in the body, while the body is in the simulation.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Changes each time the collider joins physics, so that overlaps from an earlier stay are not taken for this one.</summary>
    internal int RegistrationId { get; set; }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>A new shape for the given lossy scale, placed in the body's frame (the object's position and rotation).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Rebuilds the shape after an authored value changed.</summary>
    private protected void ShapeChanged() => Body?.ShapesChanged();

    /// <summary>A usable extent: shapes need some size to have mass, and a bad value must not reach the simulation.</summary>
    private protected static float Extent(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), MinExtent) : MinExtent;

    /// <summary>The shape, moved by the collider's centre (already scaled) when that is not the object's origin.</summary>
    private protected static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center) =>
        center == Vector3.Zero || !float.IsFinite(center.X + center.Y + center.Z) ? shape : new TransformedShape(shape, center);
}
