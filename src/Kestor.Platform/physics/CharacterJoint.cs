using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Kestor.Platform.Physics;

/// <summary>
/// A ragdoll joint: a ball and socket between this object's RigidBody and <see cref="ConnectedBody"/>, with the swing
/// of this body kept inside a cone and its twist about <see cref="Axis"/> kept within a range. The rest pose is the
/// pose of the two bodies when the joint first wakes (a template's own pose) or is given a new connection or place
/// later; the cone is measured from it, the twist from the pose in which the joint comes into the simulation. The
/// joint acts while both bodies are simulated and at least one of them is dynamic.
/// </summary>
public sealed class CharacterJoint : Component
{
    /// <summary>Narrowest and widest cone, in degrees; the simulation cannot hold a cone of exactly 0 or 180.</summary>
    private const float MinCone = 1f;
    private const float MaxCone = 179f;

    private RigidBody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitY;
    private float coneAngle = 45f;
    private float twistMin = -30f;
    private float twistMax = 30f;
    private RigidBody? ownBody;
    private bool restKnown;
    private Vector3 restAnchorOwn;
    private Vector3 restAnchorConnected;
    private Vector3 restAxisConnected;
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;
    private PhysicsBody? body1;
    private PhysicsBody? body2;

    /// <summary>The body this one hangs from (the parent limb).</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            RestChanged();
        }
    }

    /// <summary>Where the joint sits, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            RestChanged();
        }
    }

    /// <summary>The twist axis, in this object's local space: along the limb.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            RestChanged();
        }
    }

    /// <summary>Degrees the limb may swing away from its rest direction.</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set
        {
            coneAngle = value;
            ValuesChanged();
        }
    }

    /// <summary>Degrees the limb may twist one way about its axis.</summary>
    public float TwistMin
    {
        get => twistMin;
        set
        {
            twistMin = value;
            ValuesChanged();
        }
    }

    /// <summary>Degrees the limb may twist the other way about its axis.</summary>
    public float TwistMax
    {
        get => twistMax;
        set
        {
            twistMax = value;
            ValuesChanged();
        }
    }

    /// <summary>True while the joint holds its two bodies together in the simulation.</summary>
    public bool IsConnected => socket is not null;

    private Vector3 TwistAxis => axis.LengthSquared() > 1e-12f && float.IsFinite(axis.X + axis.Y + axis.Z) ? Vector3.Normalize(axis) : Vector3.UnitY;

    protected internal override void OnEnable()
    {
        if (!restKnown && connectedBody is not null)
            CaptureRest();
        Engine.Physics.Register(this);
    }

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>Neither body's transform moved since the simulation last placed it there.</summary>
    internal bool BodiesStandWherePlaced =>
        StandsWherePlaced(Exists(ownBody) ? ownBody : SceneObject.GetComponent<RigidBody>()) && StandsWherePlaced(connectedBody);

    /// <summary>Connects the bodies once both are simulated; true when done (or given up after a fault).</summary>
    internal bool TryConnect()
    {
        if (!Exists(ownBody))
            ownBody = SceneObject.GetComponent<RigidBody>();
        if (ownBody?.Body is not { Body: { } jitter1 } physics1 || connectedBody?.Body is not { Body: { } jitter2 } physics2 ||
            physics1 == physics2)
            return false;
        if (!restKnown)
            CaptureRest();
        var world = Engine.Physics.Jitter;
        try
        {
            Vector3 position1 = jitter1.Position;
            Vector3 position2 = jitter2.Position;
            Quaternion rotation1 = jitter1.Orientation;
            Quaternion rotation2 = jitter2.Orientation;
            var axis1 = Vector3.Transform(TwistAxis, rotation1);
            var axis2 = Vector3.Transform(restAxisConnected, rotation2);
            socket = world.CreateConstraint<BallSocket>(jitter1, jitter2);
            socket.Initialize(position1 + Vector3.Transform(restAnchorOwn, rotation1));
            socket.Anchor2 = position2 + Vector3.Transform(restAnchorConnected, rotation2);
            cone = world.CreateConstraint<ConeLimit>(jitter1, jitter2);
            cone.Initialize(axis1, axis2, AngularLimit.FromDegree(0f, Math.Clamp(Finite(coneAngle, 45f), MinCone, MaxCone)));
            twist = world.CreateConstraint<TwistAngle>(jitter1, jitter2);
            float low = Finite(twistMin, 0f);
            float high = Finite(twistMax, 0f);
            twist.Initialize(axis1, axis2, AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high)));
        }
        catch (Exception e)
        {
            RemoveConstraints();
            Engine.FaultHandler(this, e);
            return true;
        }
        body1 = physics1;
        body2 = physics2;
        physics1.AddJoint(this);
        physics2.AddJoint(this);
        return true;
    }

    /// <summary>Takes the joint out of the simulation; it connects again once both bodies are simulated.</summary>
    internal void Disconnect()
    {
        if (socket is null)
            return;
        RemoveConstraints();
        body1?.RemoveJoint(this);
        body2?.RemoveJoint(this);
        body1 = null;
        body2 = null;
        Engine.Physics.Requeue(this);
    }

    private static bool StandsWherePlaced(RigidBody? body) => body?.Body is not { } physics || physics.Transform.Version == physics.SyncedVersion;

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    /// <summary>Remembers where the joint sits on each body and the limb's direction in the connected body, as they stand now.</summary>
    private void CaptureRest()
    {
        var own = Transform;
        var other = connectedBody!.Transform;
        var world = own.TransformPoint(anchor);
        var inverseOwn = Quaternion.Inverse(own.Rotation);
        var inverseOther = Quaternion.Inverse(other.Rotation);
        restAnchorOwn = Vector3.Transform(world - own.Position, inverseOwn);
        restAnchorConnected = Vector3.Transform(world - other.Position, inverseOther);
        restAxisConnected = Vector3.Transform(Vector3.Transform(TwistAxis, own.Rotation), inverseOther);
        restKnown = true;
    }

    /// <summary>A new connection or joint place: the rest pose is taken again, now if the joint is already in the scene.</summary>
    private void RestChanged()
    {
        restKnown = false;
        if (EnableDelivered && connectedBody is not null)
            CaptureRest();
        ValuesChanged();
    }

    private void ValuesChanged()
    {
        if (socket is not null)
            Disconnect();
    }

    private void RemoveConstraints()
    {
        var world = Engine.Physics.Jitter;
        if (socket is not null)
            world.Remove(socket);
        if (cone is not null)
            world.Remove(cone);
        if (twist is not null)
            world.Remove(twist);
        socket = null;
        cone = null;
        twist = null;
    }
}
