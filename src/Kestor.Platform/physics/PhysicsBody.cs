using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Kestor.Platform.Physics;

/// <summary>
/// One scene object in the simulation: a Jitter body carrying the shapes of the object's enabled colliders. It stands
/// still without a RigidBody, is kinematic or dynamic with one, and is absent while its RigidBody is not simulated.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>How long a dynamic body must lie still before it is put to sleep.</summary>
    private static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(1);

    private readonly PhysicsWorld world;
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBodyShape> shapes = [];
    private readonly List<CharacterJoint> joints = [];
    private Vector3 syncedScale;

    public PhysicsBody(PhysicsWorld world, SceneObject sceneObject)
    {
        this.world = world;
        SceneObject = sceneObject;
        Transform = sceneObject.Transform;
    }

    public SceneObject SceneObject { get; }

    public Transform Transform { get; }

    public RigidBody? RigidBody { get; private set; }

    /// <summary>The Jitter body while the object is in the simulation.</summary>
    public JitterBody? Body { get; private set; }

    public bool HasTrigger { get; private set; }

    /// <summary>Place in the world's list of simulated bodies.</summary>
    public int Index { get; set; } = -1;

    /// <summary>The transform version the body was last placed from or written to.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>The step in which a dynamic body was last written back to its transform.</summary>
    public int WrittenStep { get; set; }

    /// <summary>The colliders on the object, enabled ones only.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Where the last <see cref="FollowTransform"/> found the body, before it moved it: the start of a sweep.</summary>
    public Vector3 SweepFromPosition { get; private set; }

    public Quaternion SweepFromRotation { get; private set; }

    /// <summary>A kinematic body with triggers that asked for its moves to be swept.</summary>
    public bool SweepsTriggers => HasTrigger && RigidBody is { IsKinematic: true, ContinuousTriggers: true };

    public bool IsEmpty => colliders.Count == 0 && RigidBody is null;

    public bool IsDynamic => Body is { MotionType: MotionType.Dynamic };

    /// <summary>Static, or dynamic and asleep: the simulation no longer pairs it with other resting bodies.</summary>
    public bool IsResting => Body is { } body && (body.MotionType == MotionType.Static || !body.IsActive);

    /// <summary>Two bodies of one non-zero group never meet.</summary>
    public static bool InSameGroup(PhysicsBody a, PhysicsBody b)
    {
        int group = a.RigidBody?.CollisionGroup ?? 0;
        return group != 0 && group == (b.RigidBody?.CollisionGroup ?? 0);
    }

    /// <summary>The collider a tree proxy stands for, or none for a proxy that is not ours.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } shape ? body.ColliderOf(shape) : null;

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape == shape)
                return colliders[i];
        }
        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape?.ShapeId == shapeId)
                return colliders[i];
        }
        return null;
    }

    public void Add(Collider collider)
    {
        colliders.Add(collider);
        collider.Body = this;
        Refresh();
    }

    public void Remove(Collider collider)
    {
        colliders.Remove(collider);
        collider.Body = null;
        collider.Shape = null;
        Refresh();
    }

    public void Attach(RigidBody rigidBody)
    {
        RigidBody = rigidBody;
        rigidBody.Body = this;
        Refresh();
    }

    public void Detach(RigidBody rigidBody)
    {
        if (RigidBody != rigidBody)
            return;
        if (IsDynamic)
            rigidBody.KeepVelocity(Body!.Velocity);
        rigidBody.Body = null;
        RigidBody = null;
        Refresh();
    }

    public void AddJoint(CharacterJoint joint) => joints.Add(joint);

    public void RemoveJoint(CharacterJoint joint) => joints.Remove(joint);

    /// <summary>Brings the simulation in line with the components: in or out of it, shapes and motion.</summary>
    public void Refresh()
    {
        bool wanted = !IsEmpty && (RigidBody is null || RigidBody.Simulated);
        if (!wanted)
        {
            Leave();
            return;
        }
        if (Body is null)
            Enter();
        else
            RebuildShapes();
        ApplyMotion();
    }

    public void ShapesChanged()
    {
        if (Body is null)
            return;
        RebuildShapes();
        ApplyMass();
    }

    public void MotionChanged()
    {
        if (Body is not null)
            ApplyMotion();
    }

    /// <summary>Moves the body to where its transform is now; a kinematic body learns its velocity from the move.</summary>
    /// <returns>Whether the body was moved; a transform gone to infinities leaves it where it was.</returns>
    public bool FollowTransform(float deltaTime)
    {
        var body = Body!;
        SyncedVersion = Transform.Version;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!float.IsFinite(position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
            return false;
        var scale = Transform.LossyScale;
        if (scale != syncedScale)
        {
            syncedScale = scale;
            RebuildShapes();
            ApplyMass();
        }
        SweepFromPosition = body.Position;
        SweepFromRotation = body.Orientation;
        if (deltaTime > 0f && RigidBody is { IsKinematic: true } rigidBody)
            rigidBody.KeepVelocity((position - (Vector3)body.Position) / deltaTime);
        if (position != (Vector3)body.Position)
            body.Position = position;
        if (rotation != (Quaternion)body.Orientation)
            body.Orientation = rotation;
        return true;
    }

    /// <summary>Writes a moved dynamic body back to its transform.</summary>
    public void WriteBack()
    {
        var body = Body!;
        Transform.SetPositionAndRotation(body.Position, body.Orientation);
        SyncedVersion = Transform.Version;
    }

    private void Enter()
    {
        var kept = RigidBody?.KeptVelocity;
        var body = world.Jitter.CreateRigidBody();
        body.Tag = this;
        Body = body;
        body.MotionType = MotionType.Static;
        body.Position = Transform.Position;
        body.Orientation = Transform.Rotation;
        SyncedVersion = Transform.Version;
        syncedScale = Transform.LossyScale;
        RebuildShapes();
        if (kept is { } velocity)
            RigidBody!.KeepVelocity(velocity);
        world.Track(this);
    }

    private void Leave()
    {
        if (Body is null)
            return;
        if (IsDynamic && RigidBody is not null)
            RigidBody.KeepVelocity(Body.Velocity);
        for (int i = joints.Count - 1; i >= 0; i--)
            joints[i].Disconnect();
        world.Untrack(this);
        world.Jitter.Remove(Body);
        Body = null;
        shapes.Clear();
        foreach (var collider in colliders)
            collider.Shape = null;
    }

    private void RebuildShapes()
    {
        var body = Body!;
        foreach (var shape in shapes)
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        HasTrigger = false;
        foreach (var collider in colliders)
        {
            var shape = collider.CreateShape(syncedScale);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapes.Add(shape);
            collider.Shape = shape;
            HasTrigger |= collider.IsTrigger;
        }
    }

    private void ApplyMotion()
    {
        var body = Body!;
        var motion = RigidBody is null ? MotionType.Static : RigidBody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            var velocity = body.MotionType == MotionType.Dynamic ? (Vector3)body.Velocity : RigidBody?.KeptVelocity ?? Vector3.Zero;
            // Jitter2 refuses velocities on static bodies: still them before they become static.
            if (motion == MotionType.Static)
            {
                body.AngularVelocity = Vector3.Zero;
                body.Velocity = Vector3.Zero;
            }
            body.MotionType = motion;
            if (motion != MotionType.Static)
            {
                body.AngularVelocity = Vector3.Zero;
                body.Velocity = motion == MotionType.Dynamic ? velocity : Vector3.Zero;
            }
            // A driven kinematic body must never sleep: asleep, it would stop meeting triggers.
            body.DeactivationTime = motion == MotionType.Kinematic ? TimeSpan.MaxValue : SleepDelay;
            if (motion == MotionType.Kinematic)
                RigidBody!.KeepVelocity(velocity);
            if (motion == MotionType.Dynamic)
                body.SetActivationState(true);
        }
        body.AffectedByGravity = RigidBody?.UseGravity ?? false;
        body.Friction = RigidBody?.Friction ?? RigidBody.DefaultFriction;
        ApplyMass();
    }

    private void ApplyMass()
    {
        if (RigidBody is not null)
            Body!.SetMassInertia(RigidBody.Mass);
    }
}
