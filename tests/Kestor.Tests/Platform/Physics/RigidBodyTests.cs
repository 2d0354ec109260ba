/*
 * Checks how a rigid body and its object's transform drive each other through the physics step.
 * Each test builds its own TestWorld, places shapes with the PhysicsFixture helpers, changes a
 * body or a transform, runs frames and reads position and velocity back. A dynamic body moves its
 * transform, while a kinematic one takes its velocity from how the transform was moved. A frame
 * counts as 1/60 s, so a velocity v shows as a move of v/60 per frame.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_dynamic_body_falls_onto_the_floor_and_its_transform_follows()
    {
        using var world = new TestWorld();
        Floor(world);
        var crate = Box(world, "Crate", new Vector3(1f, 3f, 2f), Vector3.One);
        var body = Body(crate, kinematic: false);

        // A free fall at 9.81 drops about 0.31 in a quarter second, from 3 to about 2.69, so the
        // range shows the crate is falling and not snapped to the floor.
        world.Seconds(0.25f);
        Assert.InRange(crate.Transform.Position.Y, 2.5f, 2.8f);
        world.Seconds(3f);

        // The crate is one unit high, so its centre rests half a unit above the floor's top at y =
        // 0.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
        Assert.Equal(1f, crate.Transform.Position.X, 0.01f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void A_body_without_gravity_floats_and_an_impulse_moves_it_by_its_mass()
    {
        using var world = new TestWorld();
        var ball = Sphere(world, "Ball", new Vector3(0f, 3f, 0f), 0.5f);
        var body = Body(ball, kinematic: false, mass: 4f);
        body.UseGravity = false;

        body.AddImpulse(new Vector3(0f, 0f, 2f));
        // Read before any frame runs: an impulse changes the velocity at once, by impulse over
        // mass, here 2 / 4 = 0.5.
        Assert.Equal(0.5f, body.Velocity.Z, 1e-4f);
        world.Seconds(1f);

        Assert.Equal(3f, ball.Transform.Position.Y, 1e-3f);
        // At 0.5 per second the ball covers at most 0.5 in the second; the lower bound leaves room
        // for a little lost speed.
        Assert.InRange(ball.Transform.Position.Z, 0.4f, 0.51f);
    }

    [Fact]
    public void A_kinematic_body_reads_the_velocity_its_transform_moved_it_with()
    {
        using var world = new TestWorld();
        var runner = Box(world, "Runner", Vector3.Zero, Vector3.One);
        var body = Body(runner, kinematic: true);

        for (int i = 0; i < 10; i++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 5f / 60f);
            world.Frame();
        }
        AssertNear(new Vector3(0f, 0f, 5f), body.Velocity, 1e-3f);

        // A frame in which the transform stays put must bring the velocity to exactly zero, not
        // leave the last measured 5.
        world.Frame();
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    public static TheoryData<string, bool> SwitchCases => new()
    {
        { "switched right after a step", false },
        { "switched after its transform moved on this frame", true },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void A_kinematic_body_turned_dynamic_keeps_its_place_and_running_speed_and_takes_the_impulse(string situation, bool movedFirst)
    {
        using var world = new TestWorld();
        var limb = Box(world, "Limb", Vector3.Zero, new Vector3(0.3f, 0.6f, 0.3f));
        var body = Body(limb, kinematic: true);
        var step = new Vector3(0f, 0f, 5f / 60f);
        for (int i = 0; i < 30; i++)
        {
            limb.Transform.Position += step;
            world.Frame();
        }
        // In this case the transform is one move ahead of the last physics step when the switch
        // comes, so the body has to take over the newer place as well as the speed.
        if (movedFirst)
            limb.Transform.Position += step;
        var place = limb.Transform.Position;

        body.IsKinematic = false;
        // Scaling by the mass makes the impulse add exactly 3 to the upward speed, whatever the
        // body weighs.
        body.AddImpulse(new Vector3(0f, 3f * body.Mass, 0f));

        AssertNear(new Vector3(0f, 3f, 5f), body.Velocity, 1e-3f);
        world.Frame();
        AssertNear(place + new Vector3(0f, 3f, 5f) / 60f, limb.Transform.Position, 0.01f);
        // Below 3 shows that gravity already acts in the first dynamic frame: 9.81 / 60 takes off
        // about 0.16, leaving about 2.84.
        Assert.True(body.Velocity.Y is > 2.7f and < 3f, situation);
    }

    [Fact]
    public void An_impulse_on_a_kinematic_body_is_ignored()
    {
        using var world = new TestWorld();
        var block = Box(world, "Block", Vector3.Zero, Vector3.One);
        var body = Body(block, kinematic: true);
        body.AddImpulse(new Vector3(0f, 10f, 0f));
        world.Frames(10);
        Assert.Equal(Vector3.Zero, block.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_body_kept_out_of_the_simulation_costs_nothing_and_comes_in_where_it_was_put_with_its_velocity()
    {
        using var world = new TestWorld();
        var physics = world.Engine.Physics;
        var limb = Box(world, "Limb", Vector3.Zero, Vector3.One);
        var body = Body(limb, kinematic: true);
        body.Simulated = false;
        // The collider does not stay behind as a static one: with its body out of the simulation,
        // the object counts for nothing.
        Assert.Equal(0, physics.BodyCount);

        limb.Transform.Position = new Vector3(0f, 4f, 10f);
        world.Frames(5);
        // The box now spans z 9.5 to 10.5, right in the ray's path, so a miss means that queries
        // do not see it either.
        Assert.False(physics.Raycast(new Vector3(0f, 4f, 0f), Vector3.UnitZ, 100f, LayerBits.All, out _));

        // These are set while the body is out and must still hold when it comes in. One frame at
        // speed 3 then moves it 3 / 60 = 0.05, from z = 10 to 10.05.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 3f);
        body.Simulated = true;
        Assert.Equal(1, physics.BodyCount);
        world.Frame();

        AssertNear(new Vector3(0f, 4f, 10.05f), limb.Transform.Position, 2e-3f);
        AssertNear(new Vector3(0f, 0f, 3f), body.Velocity, 0.02f);
        Assert.True(physics.Raycast(new Vector3(0f, 4f, 0f), Vector3.UnitZ, 100f, LayerBits.All, out var hit));
        Assert.Equal("Limb", hit.SceneObject.Name);
    }

    [Fact]
    public void A_body_taken_out_keeps_its_velocity_for_when_it_comes_back()
    {
        using var world = new TestWorld();
        var ball = Sphere(world, "Ball", Vector3.Zero, 0.5f);
        var body = Body(ball, kinematic: false);
        body.UseGravity = false;
        body.Velocity = new Vector3(2f, 0f, 0f);
        world.Frame();

        body.Simulated = false;
        AssertNear(new Vector3(2f, 0f, 0f), body.Velocity, 0.02f);
        // The impulse arrives while the body is out of the simulation and still counts: 2 kept
        // plus 1 added gives the 3 expected below, with no frame in between.
        body.AddImpulse(new Vector3(1f, 0f, 0f) * body.Mass);
        body.Simulated = true;

        AssertNear(new Vector3(3f, 0f, 0f), body.Velocity, 0.02f);
    }

    [Fact]
    public void Body_count_is_one_per_object_in_the_simulation()
    {
        using var world = new TestWorld();
        var physics = world.Engine.Physics;
        var twoShapes = Box(world, "Two", Vector3.Zero, Vector3.One);
        twoShapes.AddComponent<SphereCollider>();
        Sphere(world, "Static", new Vector3(5f, 0f, 0f), 1f);
        Body(world.Create("BodyOnly"), kinematic: false);
        var hidden = Body(Box(world, "Hidden", Vector3.Zero, Vector3.One), kinematic: true);
        hidden.Simulated = false;

        // Three objects count: the one with two colliders once, the collider without a body, and
        // the body without a collider. The hidden one does not.
        Assert.Equal(3, physics.BodyCount);
        twoShapes.SetActive(false);
        Assert.Equal(2, physics.BodyCount);
    }

    [Fact]
    public void A_dynamic_body_moved_by_the_game_goes_on_from_where_it_was_put()
    {
        using var world = new TestWorld();
        var ball = Sphere(world, "Ball", Vector3.Zero, 0.5f);
        var body = Body(ball, kinematic: false);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        world.Frames(10);

        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        world.Frame();

        // The jump of ten units is a change of place, not a speed: the ball goes on from y = 10
        // with its old velocity, which adds 1 / 60 along x.
        AssertNear(new Vector3(1f / 60f, 10f, 0f), ball.Transform.Position, 2e-3f);
    }

    [Fact]
    public void Dynamic_bodies_under_a_dynamic_parent_fall_together_without_being_moved_twice()
    {
        // The child gets its body before the parent exists, and both start at y = 5. If the
        // parent's fall were added to the child's own, the child would drop about 2.45 in half a
        // second instead of 1.23, and the heights would differ.
        using var world = new TestWorld();
        var child = Box(world, "Thigh", new Vector3(2f, 5f, 0f), Vector3.One);
        Body(child, kinematic: false);
        var parent = Box(world, "Hips", new Vector3(0f, 5f, 0f), Vector3.One);
        Body(parent, kinematic: false);
        child.Transform.SetParent(parent.Transform);

        world.Seconds(0.5f);

        Assert.True(parent.Transform.Position.Y < 4f);
        Assert.Equal(parent.Transform.Position.Y, child.Transform.Position.Y, 1e-3f);
        Assert.Equal(2f, child.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// Compares by straight-line distance, with the tolerance itself still passing. A NaN in either
    /// vector makes the distance NaN, so the comparison is false and the assertion fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
