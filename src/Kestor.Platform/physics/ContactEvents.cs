using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Kestor.Platform.Physics;

/// <summary>
/// Turns this step's trigger overlaps and physical contacts into component events: a trigger enter for each overlap
/// that was not there last step, a collision enter for each new contact and a collision stay for each lasting one.
/// Both sides hear of it, every enabled component of each collider's object.
/// </summary>
/// <remarks>
/// The simulation drops a contact and makes it anew when its points slide too far, leaving one step without it: a
/// contact missing for one step lingers, so that it goes on as a stay instead of entering again.
/// </remarks>
internal sealed class ContactEvents(Engine engine)
{
    private readonly List<Vector3> points = [];
    private readonly List<Pending> pending = [];
    private readonly Collision collision = new();
    private Dictionary<ulong, Pair> triggers = [];
    private Dictionary<ulong, Pair> lastTriggers = [];
    private Dictionary<ulong, Pair> contacts = [];
    private Dictionary<ulong, Pair> lastContacts = [];

    private enum Kind
    {
        TriggerEnter,
        CollisionEnter,
        CollisionStay,
    }

    /// <summary>A trigger overlap seen by the simulation during this step.</summary>
    public void RecordTrigger(Collider a, Collider b)
    {
        if (a.RegistrationId > b.RegistrationId)
            (a, b) = (b, a);
        triggers.TryAdd(Key(a, b), new Pair(a, b, 0, 0, awake: true));
    }

    /// <summary>The contacts of this step, read from every dynamic body (only they have any).</summary>
    public void CollectContacts(List<PhysicsBody> bodies)
    {
        points.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsDynamic)
                continue;
            foreach (var arbiter in bodies[i].Body!.Contacts)
                AddContact(arbiter);
        }
    }

    /// <summary>Sends the events of this step, then makes it the step the next one is compared with.</summary>
    public void Dispatch()
    {
        CarryRestingOverlaps();
        pending.Clear();
        foreach (var (key, pair) in triggers)
        {
            if (!lastTriggers.ContainsKey(key))
                pending.Add(new Pending(Kind.TriggerEnter, key, pair));
        }
        foreach (var (key, pair) in contacts)
        {
            if (!lastContacts.ContainsKey(key))
                pending.Add(new Pending(Kind.CollisionEnter, key, pair));
            else if (pair.Awake)
                pending.Add(new Pending(Kind.CollisionStay, key, pair));
        }
        // The simulation finds pairs in an order that changes from one process to the next; the game hears of them
        // in the order the colliders came into physics, so that a seeded run repeats.
        pending.Sort(InDispatchOrder);
        KeepMissingContactsOneStep();
        (lastTriggers, triggers) = (triggers, lastTriggers);
        (lastContacts, contacts) = (contacts, lastContacts);
        triggers.Clear();
        contacts.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var (kind, _, pair) = pending[i];
            if (pair.ValidA && pair.ValidB)
                Send(kind, pair.A, pair.B, pair);
            if (pair.ValidA && pair.ValidB)
                Send(kind, pair.B, pair.A, pair);
        }
        pending.Clear();
    }

    /// <summary>Trigger enters first, then contacts; within each, by the colliders' registration.</summary>
    private static int InDispatchOrder(Pending x, Pending y)
    {
        int byKind = (x.Kind == Kind.TriggerEnter ? 0 : 1) - (y.Kind == Kind.TriggerEnter ? 0 : 1);
        return byKind != 0 ? byKind : x.Key.CompareTo(y.Key);
    }

    private static ulong Key(Collider a, Collider b)
    {
        uint idA = (uint)a.RegistrationId;
        uint idB = (uint)b.RegistrationId;
        return idA < idB ? (ulong)idA << 32 | idB : (ulong)idB << 32 | idA;
    }

    private void AddContact(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // A slot counts when it is valid now (low four bits) or held the contact in the last solve (high four): a body
        // rolling on another keeps its contact in the second kind, and every event carries the points it touches at.
        uint slots = (data.UsageMask | data.UsageMask >> 4) & ContactData.MaskContactAll;
        if (slots == 0 || arbiter.Body1.Tag is not PhysicsBody body1 || arbiter.Body2.Tag is not PhysicsBody body2)
            return;
        var a = body1.ColliderOf(data.Key.Key1) ?? body1.ColliderOf(data.Key.Key2);
        var b = body2.ColliderOf(data.Key.Key2) ?? body2.ColliderOf(data.Key.Key1);
        if (a is null || b is null)
            return;
        if (a.RegistrationId > b.RegistrationId)
            (a, b) = (b, a);
        ulong key = Key(a, b);
        if (contacts.ContainsKey(key))
            return;
        int start = points.Count;
        Vector3 position1 = arbiter.Body1.Position;
        Vector3 position2 = arbiter.Body2.Position;
        AddPoint(slots & ContactData.MaskContact0, data.Contact0, position1, position2);
        AddPoint(slots & ContactData.MaskContact1, data.Contact1, position1, position2);
        AddPoint(slots & ContactData.MaskContact2, data.Contact2, position1, position2);
        AddPoint(slots & ContactData.MaskContact3, data.Contact3, position1, position2);
        bool awake = arbiter.Body1.IsActive || arbiter.Body2.IsActive;
        contacts.Add(key, new Pair(a, b, start, points.Count - start, awake));
    }

    /// <summary>A contact point halfway between the two surfaces.</summary>
    private void AddPoint(uint used, in ContactData.Contact contact, Vector3 position1, Vector3 position2)
    {
        if (used == 0)
            return;
        Vector3 offset1 = contact.RelativePosition1;
        Vector3 offset2 = contact.RelativePosition2;
        points.Add((position1 + offset1 + position2 + offset2) * 0.5f);
    }

    /// <summary>
    /// The simulation stops pairing a resting body (a body asleep in a trigger on the ground, say) and pairs it again
    /// only a step after it wakes: an overlap with a resting side that still holds must not end now and enter again.
    /// </summary>
    private void CarryRestingOverlaps()
    {
        foreach (var (key, pair) in lastTriggers)
        {
            if (!triggers.ContainsKey(key) && pair.ValidA && pair.ValidB &&
                (pair.A.Body!.IsResting || pair.B.Body!.IsResting) && StillOverlap(pair.A, pair.B))
                triggers.Add(key, pair);
        }
    }

    private static bool StillOverlap(Collider a, Collider b)
    {
        if (a.Shape is not { RigidBody: { } bodyA } shapeA || b.Shape is not { RigidBody: { } bodyB } shapeB)
            return false;
        return NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private void KeepMissingContactsOneStep()
    {
        foreach (var (key, pair) in lastContacts)
        {
            if (!pair.Lingering && pair.ValidA && pair.ValidB)
                contacts.TryAdd(key, pair.Linger());
        }
    }

    private void Send(Kind kind, Collider receiver, Collider other, in Pair pair)
    {
        if (kind != Kind.TriggerEnter)
        {
            collision.Collider = other;
            collision.ContactList.Clear();
            for (int i = 0; i < pair.Count; i++)
                collision.ContactList.Add(points[pair.Start + i]);
        }
        var components = receiver.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            switch (kind)
            {
                case Kind.TriggerEnter:
                    engine.Invoke(component, other, static (c, o) => c.OnTriggerEnter(o));
                    break;
                case Kind.CollisionEnter:
                    engine.Invoke(component, collision, static (c, o) => c.OnCollisionEnter(o));
                    break;
                case Kind.CollisionStay:
                    engine.Invoke(component, collision, static (c, o) => c.OnCollisionStay(o));
                    break;
            }
        }
    }

    /// <summary>Two colliders that met, as they were registered then; the ids tell whether both are still in physics.</summary>
    private readonly struct Pair(Collider a, Collider b, int start, int count, bool awake, bool lingering = false)
    {
        private readonly int idA = a.RegistrationId;
        private readonly int idB = b.RegistrationId;

        public Collider A { get; } = a;

        public Collider B { get; } = b;

        /// <summary>First of this contact's points in the step's point list.</summary>
        public int Start { get; } = start;

        public int Count { get; } = count;

        /// <summary>False when both bodies sleep: a resting contact goes on without a stay event.</summary>
        public bool Awake { get; } = awake;

        /// <summary>A contact missing from this step, kept for one step in case the simulation makes it anew.</summary>
        public bool Lingering { get; } = lingering;

        public bool ValidA => A.RegistrationId == idA;

        public bool ValidB => B.RegistrationId == idB;

        public Pair Linger() => new(A, B, 0, 0, awake: false, lingering: true);
    }

    private readonly record struct Pending(Kind Kind, ulong Key, Pair Pair);
}
