/*
 * Checks which contact and trigger events objects hear, how often, and with what data. The tests
 * add ContactRecorder components to objects in a fresh TestWorld, move or drop something through
 * frames, and compare the recorded names, points, colliders and bodies. Recorders go on before the
 * meeting they are to hear. Two small components at the end, one that throws and one that destroys
 * the other object, test how event delivery copes with a handler that misbehaves.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class TriggerAndContactTests
{
    /// <summary>How the gate (a trigger) and the runner that passes through it are set up.</summary>
    public enum Motion
    {
        /// <summary>
        /// Only a collider; the test adds no rigid body.
        /// </summary>
        Static,
        /// <summary>
        /// A collider with a kinematic rigid body, moved through its transform.
        /// </summary>
        Kinematic,
    }

    /// <summary>
    /// In order: a description, the gate's motion, the runner's motion, and whether the gate is the
    /// one that moves. At least one side has a body in each row, since two static colliders do not
    /// report to each other.
    /// </summary>
    public static TheoryData<string, Motion, Motion, bool> PassCases => new()
    {
        { "a kinematic runner through a static trigger", Motion.Static, Motion.Kinematic, false },
        { "a kinematic runner through a kinematic trigger", Motion.Kinematic, Motion.Kinematic, false },
        { "a kinematic trigger moved over a static block", Motion.Kinematic, Motion.Static, true },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void A_trigger_and_what_passes_through_it_each_hear_one_enter(string situation, Motion gateMotion, Motion runnerMotion, bool gateMoves)
    {
        using var world = new TestWorld();
        var gate = Box(world, "Gate", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 1f), trigger: true);
        var runner = Sphere(world, "Runner", new Vector3(0f, 1f, 0f), 0.5f);
        if (gateMotion == Motion.Kinematic)
            Body(gate, kinematic: true);
        if (runnerMotion == Motion.Kinematic)
            Body(runner, kinematic: true);
        var gateEvents = gate.AddComponent<ContactRecorder>();
        var runnerEvents = runner.AddComponent<ContactRecorder>();
        // The gate spans z 4.5 to 5.5 and the runner -0.5 to 0.5, so nothing touches during this
        // rest.
        world.Seconds(2f);

        var mover = gateMoves ? gate.Transform : runner.Transform;
        // Fifty steps of 0.2 make 10 units, which carries the mover out on the far side. A step is
        // much shorter than the one-unit gate, so the two overlap for several frames, yet only one
        // enter may be recorded.
        var step = new Vector3(0f, 0f, gateMoves ? -0.2f : 0.2f);
        for (int i = 0; i < 50; i++)
        {
            mover.Position += step;
            world.Frame();
        }

        // Guards the test itself: the two end 5 units apart on the far side, so the pass really
        // took place.
        Assert.True(runner.Transform.Position.Z > gate.Transform.Position.Z + 1f, situation);
        Assert.Equal(["Runner"], gateEvents.TriggerEnters);
        Assert.Equal(["Gate"], runnerEvents.TriggerEnters);
        // A trigger reports through the trigger events alone, not as a collision too.
        Assert.Empty(gateEvents.CollisionEnters);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_once_and_neither_sleeping_nor_waking_in_it_enters_again()
    {
        using var world = new TestWorld();
        Floor(world);
        // The zone reaches from y = 0 to 2 and 2 units to each side, so a ball resting on the
        // floor lies wholly inside it.
        var zone = Box(world, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var zoneEvents = zone.AddComponent<ContactRecorder>();
        var ball = Sphere(world, "Ball", new Vector3(0f, 4f, 0f), 0.5f);
        var body = Body(ball, kinematic: false);
        var ballEvents = ball.AddComponent<ContactRecorder>();

        world.Seconds(4f);
        Assert.True(body.IsSleeping, "the ball came to rest inside the zone");
        // Wakes the sleeping ball with a gentle push. The X range checked below proves that it
        // moved, and its upper end of 1.5 plus the radius 0.5 keeps it within the zone, so there
        // is no real exit that could excuse a second enter.
        body.AddImpulse(new Vector3(0.3f, 0f, 0f));
        world.Seconds(3f);

        Assert.InRange(ball.Transform.Position.X, 0.1f, 1.5f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal(["Ball"], zoneEvents.TriggerEnters);
        Assert.Equal(["Zone"], ballEvents.TriggerEnters);
        Assert.Equal(["Floor"], ballEvents.CollisionEnters);
    }

    [Fact]
    public void Two_static_colliders_never_report_to_each_other()
    {
        using var world = new TestWorld();
        var zone = Box(world, "Zone", Vector3.Zero, Vector3.One, trigger: true);
        var zoneEvents = zone.AddComponent<ContactRecorder>();
        // Overlaps the zone by 0.8 along x, so the silence comes from both being static and not
        // from distance.
        Box(world, "Block", new Vector3(0.2f, 0f, 0f), Vector3.One);
        world.Frames(10);
        Assert.Empty(zoneEvents.TriggerEnters);
    }

    [Fact]
    public void A_trigger_reaches_every_enabled_component_of_its_object()
    {
        using var world = new TestWorld();
        var gate = Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        var first = gate.AddComponent<ContactRecorder>();
        var second = gate.AddComponent<ContactRecorder>();
        var disabled = gate.AddComponent<ContactRecorder>();
        disabled.Enabled = false;
        var runner = Sphere(world, "Runner", new Vector3(0f, 0f, -3f), 0.5f);
        Body(runner, kinematic: true);

        // Jumps from outside straight to the middle of the gate, so a single frame is enough for
        // the enter.
        runner.Transform.Position = Vector3.Zero;
        world.Frame();

        Assert.Equal(["Runner"], first.TriggerEnters);
        Assert.Equal(["Runner"], second.TriggerEnters);
        Assert.Empty(disabled.TriggerEnters);
    }

    [Fact]
    public void A_collider_that_leaves_and_returns_inside_a_trigger_enters_again()
    {
        using var world = new TestWorld();
        var gate = Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        var gateEvents = gate.AddComponent<ContactRecorder>();
        // Starts inside the gate: the first enter comes from being there, without any movement.
        var runner = Sphere(world, "Runner", Vector3.Zero, 0.5f);
        Body(runner, kinematic: true);
        world.Frames(3);

        // No frame runs between the two calls, yet leaving and returning must count as a new visit
        // and give a second enter.
        runner.SetActive(false);
        runner.SetActive(true);
        world.Frames(3);

        Assert.Equal(["Runner", "Runner"], gateEvents.TriggerEnters);
    }

    [Fact]
    public void A_body_landing_on_the_floor_enters_once_then_stays_with_points_on_the_surface()
    {
        using var world = new TestWorld();
        var floor = Floor(world);
        var floorEvents = floor.AddComponent<ContactRecorder>();
        // The crate's underside starts at y = 0.3 and lands after about a quarter second, which
        // leaves around 15 of the 30 frames for stay events.
        var crate = Box(world, "Crate", new Vector3(2f, 0.8f, 3f), Vector3.One);
        Body(crate, kinematic: false);
        var crateEvents = crate.AddComponent<ContactRecorder>();

        world.Seconds(0.5f);

        Assert.Equal(["Floor"], crateEvents.CollisionEnters);
        Assert.Equal(["Crate"], floorEvents.CollisionEnters);
        Assert.NotEmpty(crateEvents.EnterPoints);
        foreach (var point in crateEvents.EnterPoints)
        {
            Assert.Equal(0f, point.Y, 0.05f);
            // The crate covers x 1.5 to 2.5 and z 2.5 to 3.5; the ranges add 0.05 on each side.
            Assert.InRange(point.X, 1.45f, 2.55f);
            Assert.InRange(point.Z, 2.45f, 3.55f);
        }
        // The expected run begins at the first recorded stay, so the comparison checks that stays
        // come on consecutive frames, with no gap or repeat. Without any stay both sequences are
        // empty, and the count check after it fails instead.
        int enterFrame = crateEvents.StayFrames.Count > 0 ? crateEvents.StayFrames[0] - 1 : -1;
        Assert.Equal(Enumerable.Range(enterFrame + 1, crateEvents.StayFrames.Count), crateEvents.StayFrames);
        Assert.True(crateEvents.StayFrames.Count > 10, "the contact lasts while the crate settles");
        Assert.Same(floor.GetComponent<BoxCollider>(), crateEvents.EnterColliders[0]);
        // The floor has a collider but no rigid body, so the event carries null for the body.
        Assert.Null(crateEvents.EnterBodies[0]);
    }

    [Fact]
    public void A_fast_body_rolling_along_a_kinematic_pad_hears_of_its_contact_with_the_points_it_touches_at()
    {
        using var world = new TestWorld();
        // The pad's top is at y = 0 and it runs from z = -50 to 250, so a ball at 30 per second is
        // still on it after three seconds.
        var pad = Box(world, "Pad", new Vector3(0f, -0.5f, 100f), new Vector3(16f, 1f, 300f));
        Body(pad, kinematic: true);
        var ball = Sphere(world, "Ball", new Vector3(0f, 3f, 0f), 0.3f);
        var body = Body(ball, kinematic: false);
        // At this speed the ball moves 0.5 per frame, more than its radius of 0.3, so its touching
        // point shifts far between steps.
        body.Velocity = new Vector3(0f, -6f, 30f);
        var events = ball.AddComponent<ContactRecorder>();

        world.Seconds(3f);

        Assert.Equal(["Pad"], events.CollisionEnters);
        Assert.True(events.PointCounts.Count > 100, "the ball rolls on the pad for seconds");
        Assert.All(events.PointCounts, n => Assert.True(n > 0, "a contact event without a touching point"));
        Assert.All(events.EnterPoints, p => Assert.Equal(0f, p.Y, 0.05f));
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_of_it()
    {
        using var world = new TestWorld();
        Floor(world);
        var crate = Box(world, "Crate", new Vector3(0f, 0.5f, 3f), Vector3.One);
        Body(crate, kinematic: false);
        var crateEvents = crate.AddComponent<ContactRecorder>();
        var pusher = Box(world, "Pusher", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var pusherBody = Body(pusher, kinematic: true);
        var pusherEvents = pusher.AddComponent<ContactRecorder>();
        // Lets the crate settle first, which puts "Floor" before "Pusher" in its list of enters.
        world.Seconds(1f);

        // The pusher travels 3 units in all. Its front starts at z = 0.5 and meets the crate's
        // near face at 2.5 after about 40 steps; the rest push.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0f, 0f, 0.05f);
            world.Frame();
        }

        Assert.True(crate.Transform.Position.Z > 3.45f, "the crate was pushed along");
        Assert.Equal(["Floor", "Pusher"], crateEvents.CollisionEnters);
        // The pusher stands on the floor as well, but a kinematic body and a static collider make
        // no contact, so only the crate is listed.
        Assert.Equal(["Crate"], pusherEvents.CollisionEnters);
        // The recorder's lists run in step: entry 1 is the body that belongs to the second enter,
        // "Pusher".
        Assert.Same(pusherBody, crateEvents.EnterBodies[1]);
    }

    [Fact]
    public void A_kinematic_body_passes_through_static_ones_without_a_contact()
    {
        using var world = new TestWorld();
        var wall = Box(world, "Wall", new Vector3(0f, 0f, 2f), Vector3.One);
        var wallEvents = wall.AddComponent<ContactRecorder>();
        var runner = Sphere(world, "Runner", Vector3.Zero, 0.5f);
        Body(runner, kinematic: true);
        // Twenty steps of 0.2 take the runner from z = 0 to 4, through the wall at 1.5 to 2.5.
        for (int i = 0; i < 20; i++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 0.2f);
            world.Frame();
        }
        Assert.Empty(wallEvents.CollisionEnters);
        Assert.Empty(wallEvents.TriggerEnters);
    }

    [Fact]
    public void A_trigger_never_holds_a_body_up()
    {
        using var world = new TestWorld();
        Floor(world);
        Box(world, "Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f), trigger: true);
        var ball = Sphere(world, "Ball", new Vector3(0f, 3f, 0f), 0.5f);
        Body(ball, kinematic: false);
        world.Seconds(2f);
        // Resting on the floor puts the centre at 0.5; held up by the zone, whose top is at 1.1,
        // it would stop at 1.6.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_handler_that_destroys_the_other_side_ends_the_event_there()
    {
        using var world = new TestWorld();
        var gate = Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        gate.AddComponent<Destroyer>();
        var runner = Sphere(world, "Runner", new Vector3(0f, 0f, -3f), 0.5f);
        Body(runner, kinematic: true);
        var runnerEvents = runner.AddComponent<ContactRecorder>();

        runner.Transform.Position = Vector3.Zero;
        world.Frame();
        world.Frame();

        Assert.False(runner.IsAlive);
        // The gate's handler destroys the runner during delivery, so the runner's own recorder
        // must not be called afterwards.
        Assert.Empty(runnerEvents.TriggerEnters);
        // Only the gate is left; the destroyed runner's body has gone from the simulation too.
        Assert.Equal(1, world.Engine.Physics.BodyCount);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_other_components_still_hear_the_event()
    {
        using var world = new TestWorld();
        var gate = Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        // Added before the recorder on the same object, so the exception must not cut off the
        // components after it, nor the runner's side of the event.
        gate.AddComponent<Thrower>();
        var gateEvents = gate.AddComponent<ContactRecorder>();
        var runner = Sphere(world, "Runner", new Vector3(0f, 0f, -3f), 0.5f);
        Body(runner, kinematic: true);
        var runnerEvents = runner.AddComponent<ContactRecorder>();

        runner.Transform.Position = Vector3.Zero;
        world.Frame();

        Assert.Equal(["Runner"], gateEvents.TriggerEnters);
        Assert.Equal(["Gate"], runnerEvents.TriggerEnters);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Gate (Thrower)"));
    }

    [Fact]
    public void A_collider_sent_to_a_place_that_is_not_a_number_stays_where_it_was()
    {
        using var world = new TestWorld();
        var wall = Box(world, "Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        Body(wall, kinematic: true);

        // One NaN coordinate is enough to refuse the whole move: the ray still meets the wall's
        // near face at 5 - 0.5 = 4.5.
        wall.Transform.Position = new Vector3(float.NaN, 0f, 5f);
        world.Frames(2);

        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerBits.All, out var hit));
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("bad handler");
    }

    private sealed class Destroyer : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Engine.DestroyImmediate(other.SceneObject);
    }
}
