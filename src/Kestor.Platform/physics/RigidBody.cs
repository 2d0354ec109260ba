using System.Numerics;
using Jitter2.Dynamics;

namespace Kestor.Platform.Physics;

/// <summary>
/// Makes its object's colliders move. Kinematic, it is carried by its transform and pushes dynamic bodies aside;
/// dynamic, the simulation moves it and writes it back to its transform every step. While <see cref="Simulated"/>
/// is false it is not in the simulation at all and costs nothing.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Lightest mass a body can have, so that impulses stay finite.</summary>
    private const float MinMass = 1e-4f;

    /// <summary>The simulation's own friction: a body slides a long way on it.</summary>
    public const float DefaultFriction = 0.2f;

    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private float friction = DefaultFriction;
    private int collisionGroup;
    private bool simulated = true;
    private Vector3 velocity;
    private int velocityStep;

    /// <summary>A kinematic body follows its transform; switching it off hands the body to the simulation where it stands.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            Body?.MotionChanged();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Body?.MotionChanged();
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(value, MinMass) : 1f;
            Body?.MotionChanged();
        }
    }

    /// <summary>How strongly the body resists sliding over what it touches; of two bodies in contact the rougher one counts.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) ? MathF.Max(value, 0f) : DefaultFriction;
            Body?.MotionChanged();
        }
    }

    /// <summary>
    /// Dynamic: the simulated velocity. Kinematic: how fast its transform carried it over the last step (zero when it
    /// stood still). Out of the simulation: the velocity it will come in with. Becoming dynamic keeps this velocity.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body?.Body is { MotionType: MotionType.Dynamic } body ? body.Velocity : KeptVelocity;
        set
        {
            if (Body?.Body is { MotionType: MotionType.Dynamic } body)
            {
                body.Velocity = value;
                body.SetActivationState(true);
                return;
            }
            KeepVelocity(value);
        }
    }

    /// <summary>Bodies with the same group other than 0 never collide or trigger each other: the limbs of one ragdoll.</summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set
        {
            if (collisionGroup == value)
                return;
            collisionGroup = value;
            Body?.ShapesChanged();
        }
    }

    /// <summary>
    /// False keeps the body and its object's colliders out of the simulation: no contacts, no casts, no cost. Setting it
    /// true again adds the body at its transform's current pose with its <see cref="Velocity"/>.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value)
                return;
            simulated = value;
            Body?.Refresh();
        }
    }

    /// <summary>
    /// Kinematic: its triggers meet everything they pass through on the way from one step's pose to the next, however
    /// far the transform carried them, not only what they overlap where each step leaves them. For fast moving parts.
    /// </summary>
    public bool ContinuousTriggers { get; set; }

    /// <summary>A dynamic body that came to rest and was put to sleep by the simulation.</summary>
    public bool IsSleeping => Body?.Body is { MotionType: MotionType.Dynamic, IsActive: false };

    /// <summary>The body's object and colliders in the simulation, while this component is enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The velocity while the simulation does not move the body: kept out of it, or measured while kinematic.</summary>
    internal Vector3 KeptVelocity => Body?.Body is null || velocityStep >= Engine.Physics.StepCount ? velocity : Vector3.Zero;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>An instant change of momentum. A kinematic body ignores it: its transform alone moves it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic || !float.IsFinite(impulse.X + impulse.Y + impulse.Z))
            return;
        if (Body?.Body is { } body)
        {
            body.ApplyImpulse(impulse, true);
            return;
        }
        velocity += impulse / mass;
    }

    /// <summary>Sets the kept velocity; while kinematic it holds until the next step measures the body again.</summary>
    internal void KeepVelocity(Vector3 value)
    {
        velocity = value;
        velocityStep = Engine.Physics.StepCount;
    }
}
