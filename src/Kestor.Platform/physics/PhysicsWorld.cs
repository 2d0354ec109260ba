using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kestor.Platform.Physics;

/// <summary>
/// The physics of the loaded scenes over Jitter2: bodies, colliders, joints, contacts, triggers and casts.
/// Bodies follow their transforms at the start of each step; casts between steps see them where that step left them.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Longest simulation step, in seconds: a longer frame is simulated in several steps.</summary>
    private const float MaxStep = 1f / 60f;

    /// <summary>How far along a ray that met a box where it starts is looked for the box's inside.</summary>
    private const float InsideProbe = 1e-3f;

    /// <summary>Most simulation steps in one frame; the desktop host already clamps a frame to 1/15 s.</summary>
    private const int MaxStepsPerFrame = 4;

    private readonly Engine engine;
    private readonly Dictionary<SceneObject, PhysicsBody> bodiesByObject = [];
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<CharacterJoint> waitingJoints = [];
    private readonly ContactEvents events;
    private readonly DynamicTree.RayCastFilterPre castFilter;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly DynamicTree.RayCastFilterPost nearestRay;
    private readonly DynamicTree.RayCastFilterPost everyRay;
    private readonly DynamicTree.SweepCastFilterPost nearestSweep;
    private readonly ShapeOverlaps overlaps;
    private readonly List<PhysicsBody> sweeping = [];
    private readonly TriggerSweep triggerSweep;
    private int registrations;
    private bool jointsMayConnect;
    private LayerBits castLayers;
    private bool castTriggers;
    private Vector3 castOrigin;
    private Vector3 castDirection;
    private List<RaycastHit>? castResults;
    private bool castStartedInOpaque;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        events = new ContactEvents(engine);
        // The regular solver takes contacts in the order the broad phase found them, which follows hash codes that
        // change from one process to the next: a seeded run would then not repeat.
        Jitter = new World { SolveMode = SolveMode.Deterministic };
        Jitter.BroadPhaseFilter = new PairFilter(events);
        Jitter.DynamicTree.Filter = PairFilter.TreeFilter;
        castFilter = AcceptsCast;
        sweepFilter = AcceptsCast;
        nearestRay = AcceptsNearestRayHit;
        everyRay = RecordRayHit;
        nearestSweep = static result => result.Lambda > 0f;
        overlaps = new ShapeOverlaps(Jitter);
        triggerSweep = new TriggerSweep(overlaps, events);
    }

    /// <summary>Number of bodies in the simulation.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Steps run so far; a kinematic body's measured velocity belongs to one step.</summary>
    internal int StepCount { get; private set; }

    internal World Jitter { get; }

    /// <summary>
    /// The nearest hit along a ray within a distance, on the given layers; triggers never count. A collider the ray
    /// starts inside is not reported, and when that collider is <see cref="BoxCollider.OpaqueFromInside"/> nothing is.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerBits layers, out RaycastHit hit) =>
        CastRay(origin, direction, maxDistance, layers, includeTriggers: false, out hit);

    /// <summary>
    /// Every hit along a ray within a distance, on the given layers, added to <paramref name="results"/> nearest first;
    /// returns the count. Starting inside a collider works as for <see cref="Raycast"/>.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerBits layers, List<RaycastHit> results)
    {
        if (!BeginCast(origin, direction, maxDistance, layers, includeTriggers: false))
            return 0;
        int start = results.Count;
        castResults = results;
        castStartedInOpaque = false;
        Jitter.DynamicTree.RayCast(origin, castDirection, maxDistance, castFilter, everyRay, out _, out _, out _);
        castResults = null;
        if (castStartedInOpaque)
        {
            results.RemoveRange(start, results.Count - start);
            return 0;
        }
        for (int i = start + 1; i < results.Count; i++)
        {
            var hit = results[i];
            int j = i - 1;
            for (; j >= start && results[j].Distance > hit.Distance; j--)
                results[j + 1] = results[j];
            results[j + 1] = hit;
        }
        return results.Count - start;
    }

    /// <summary>The nearest hit of a sphere swept along a direction; <paramref name="includeTriggers"/> says whether trigger volumes count.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerBits layers, bool includeTriggers, out RaycastHit hit)
    {
        if (!(radius > 0f))
            return CastRay(origin, direction, maxDistance, layers, includeTriggers, out hit);
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layers, includeTriggers) || !float.IsFinite(radius))
            return false;
        JVector position = origin;
        JVector sweep = castDirection;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, position, sweep, maxDistance, sweepFilter, nearestSweep,
                out var proxy, out _, out var pointB, out var normal, out float lambda) ||
            PhysicsBody.ColliderOf(proxy!) is not { } collider)
            return false;
        hit = new RaycastHit(collider, pointB, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>
    /// The colliders whose shapes overlap <paramref name="collider"/>'s where the bodies stand now, triggers included,
    /// added to <paramref name="results"/>; returns the count. Its own body's colliders and its collision group never
    /// count, nor does anything while the collider is out of the simulation. A trigger switched on learns from this
    /// what it already overlaps, before anything moves away ahead of the next step.
    /// </summary>
    public int Overlapping(Collider collider, List<Collider> results)
    {
        if (collider.Body is not { } own || collider.Shape is not { RigidBody: { } body } shape)
            return 0;
        return overlaps.Find(own, shape, body.Orientation, body.Position, results);
    }

    /// <summary>One physics step: bodies to their transforms, simulate, write dynamic bodies back, dispatch events.</summary>
    internal void Step(float deltaTime)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
            return;
        StepCount++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Transform.Version != body.SyncedVersion)
            {
                if (body.FollowTransform(deltaTime) && body.SweepsTriggers)
                    sweeping.Add(body);
            }
        }
        // Everything stands where this step puts it before the fast triggers are swept towards it.
        for (int i = 0; i < sweeping.Count; i++)
            triggerSweep.Sweep(sweeping[i]);
        sweeping.Clear();
        if (jointsMayConnect)
            ConnectWaitingJoints(whereTheyStand: false);
        int steps = Math.Clamp((int)MathF.Ceiling(deltaTime / MaxStep - 1e-3f), 1, MaxStepsPerFrame);
        try
        {
            for (int i = 0; i < steps; i++)
                Jitter.Step(deltaTime / steps, multiThread: false);
        }
        catch (Exception e)
        {
            // A broken simulation must not stop the game: bodies keep their last poses and the frame goes on.
            engine.Services.Log.Error($"Physics step failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsDynamic && body.Body!.IsActive && body.WrittenStep != StepCount)
                WriteBack(body);
        }
        events.CollectContacts(bodies);
        events.Dispatch();
    }

    /// <summary>
    /// Connects the joints whose bodies came into the simulation this frame and still stand where they came in. The
    /// next step has the new bodies' first pass through the broad phase to pay for; a crowd thrown off all at once
    /// would otherwise have its joints made in that same frame too. A joint with a body moved since waits for the
    /// step, which puts the body where its transform is first.
    /// </summary>
    internal void EndFrame()
    {
        if (jointsMayConnect)
            ConnectWaitingJoints(whereTheyStand: true);
    }

    public void Dispose()
    {
        if (!Jitter.IsDisposed)
            Jitter.Dispose();
    }

    internal void Register(Collider collider)
    {
        collider.RegistrationId = ++registrations;
        Run(collider, BodyOf(collider.SceneObject), collider, static (body, c) => body.Add(c));
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        collider.RegistrationId = 0;
        Run(collider, body, collider, static (b, c) => b.Remove(c));
        Forget(body);
    }

    internal void Register(RigidBody rigidBody)
    {
        var body = BodyOf(rigidBody.SceneObject);
        if (body.RigidBody is not null)
        {
            engine.Services.Log.Warning($"{rigidBody.Describe()}: a second RigidBody on one object is ignored");
            return;
        }
        Run(rigidBody, body, rigidBody, static (b, r) => b.Attach(r));
    }

    internal void Unregister(RigidBody rigidBody)
    {
        if (rigidBody.Body is not { } body)
            return;
        Run(rigidBody, body, rigidBody, static (b, r) => b.Detach(r));
        Forget(body);
    }

    internal void Register(CharacterJoint joint)
    {
        waitingJoints.Add(joint);
        jointsMayConnect = true;
    }

    internal void Unregister(CharacterJoint joint)
    {
        joint.Disconnect();
        waitingJoints.Remove(joint);
    }

    /// <summary>A joint lost its bodies or its values changed: it connects again once both bodies are simulated.</summary>
    internal void Requeue(CharacterJoint joint)
    {
        if (!waitingJoints.Contains(joint))
            waitingJoints.Add(joint);
        jointsMayConnect = true;
    }

    internal void Track(PhysicsBody body)
    {
        body.Index = bodies.Count;
        bodies.Add(body);
        jointsMayConnect = true;
    }

    internal void Untrack(PhysicsBody body)
    {
        var last = bodies[^1];
        bodies[body.Index] = last;
        last.Index = body.Index;
        bodies.RemoveAt(bodies.Count - 1);
        body.Index = -1;
    }

    private PhysicsBody BodyOf(SceneObject sceneObject)
    {
        if (!bodiesByObject.TryGetValue(sceneObject, out var body))
        {
            body = new PhysicsBody(this, sceneObject);
            bodiesByObject.Add(sceneObject, body);
        }
        return body;
    }

    private void Forget(PhysicsBody body)
    {
        if (body.IsEmpty)
            bodiesByObject.Remove(body.SceneObject);
    }

    /// <summary>Runs a change of the simulation for a component; a fault is reported for that component and the game goes on.</summary>
    private void Run<T>(Component component, PhysicsBody body, T argument, Action<PhysicsBody, T> change)
    {
        try
        {
            change(body, argument);
        }
        catch (Exception e)
        {
            engine.FaultHandler(component, e);
        }
    }

    /// <summary>Connects what it can; <paramref name="whereTheyStand"/> leaves a joint whose body has moved since it was placed for the next step.</summary>
    private void ConnectWaitingJoints(bool whereTheyStand)
    {
        jointsMayConnect = false;
        for (int i = waitingJoints.Count - 1; i >= 0; i--)
        {
            if (whereTheyStand && !waitingJoints[i].BodiesStandWherePlaced)
                jointsMayConnect = true;
            else if (waitingJoints[i].TryConnect())
                waitingJoints.RemoveAt(i);
        }
    }

    /// <summary>Writes a dynamic body back, after any dynamic body above it so that moving the parent does not move it again.</summary>
    private void WriteBack(PhysicsBody body)
    {
        body.WrittenStep = StepCount;
        for (var parent = body.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (bodiesByObject.TryGetValue(parent.SceneObject, out var above) && above.IsDynamic && above.Body!.IsActive)
            {
                if (above.WrittenStep != StepCount)
                    WriteBack(above);
                break;
            }
        }
        body.WriteBack();
    }

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, LayerBits layers, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layers, includeTriggers) ||
            !Jitter.DynamicTree.RayCast(origin, castDirection, maxDistance, castFilter, nearestRay, out var proxy, out var normal, out float lambda) ||
            !(lambda > 0f) || PhysicsBody.ColliderOf(proxy!) is not { } collider)
            return false;
        hit = new RaycastHit(collider, origin + castDirection * lambda, normal, lambda);
        return true;
    }

    /// <summary>Keeps what the filters of a cast need; false for a cast that cannot hit anything.</summary>
    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, LayerBits layers, bool includeTriggers)
    {
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f) ||
            !float.IsFinite(origin.X + origin.Y + origin.Z) || layers.Value == 0)
            return false;
        castOrigin = origin;
        castDirection = direction / length;
        castLayers = layers;
        castTriggers = includeTriggers;
        return true;
    }

    private bool AcceptsCast(IDynamicTreeProxy proxy) =>
        PhysicsBody.ColliderOf(proxy) is { } collider && (castTriggers || !collider.IsTrigger) &&
        castLayers.Contains(collider.SceneObject.Layer);

    /// <summary>A hit where the ray starts counts only as the nearest of all, for a box that hides what lies beyond.</summary>
    private bool AcceptsNearestRayHit(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || StartsInOpaque(result);

    /// <summary>
    /// The ray starts inside a box that hides what lies beyond. A ray that starts on the box's face and leads away from
    /// it is met there too, but does not go through the box.
    /// </summary>
    private bool StartsInOpaque(DynamicTree.RayCastResult result) =>
        !(result.Lambda > 0f) && result.Entity is { } entity && PhysicsBody.ColliderOf(entity) is BoxCollider { OpaqueFromInside: true } box &&
        box.Encloses(castOrigin + castDirection * InsideProbe);

    private bool RecordRayHit(DynamicTree.RayCastResult result)
    {
        if (StartsInOpaque(result))
            castStartedInOpaque = true;
        else if (result.Lambda > 0f && result.Entity is { } entity && PhysicsBody.ColliderOf(entity) is { } collider)
            castResults!.Add(new RaycastHit(collider, castOrigin + castDirection * result.Lambda, result.Normal, result.Lambda));
        return false;
    }
}
