/*
 * Checks that a trigger with ContinuousTriggers set meets what lies between its poses at two
 * steps, whether it was moved or turned. Each test runs one frame to settle the starting pose,
 * changes the trigger's transform in one go, runs more frames and reads the recorders on the
 * capsules.
 */
using System.Numerics;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class TriggerSweepTests
{
    /// <summary>
    /// The last value is the number of enters the target should hear.
    /// </summary>
    public static TheoryData<string, bool, int> Cases => new()
    {
        { "a trigger that only looks where each step leaves it passes through unseen", false, 0 },
        { "a swept trigger meets what it passes through", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_thin_trigger_jumping_past_a_body_between_two_steps_meets_it_only_when_swept(string situation, bool continuous, int enters)
    {
        using var world = new TestWorld();
        var target = Capsule(world, "Target", new Vector3(0f, 1f, 0f), 0.25f, 1.7f);
        Body(target, kinematic: true);
        var targetEvents = target.AddComponent<ContactRecorder>();
        var blade = Box(world, "Blade", new Vector3(-3f, 1f, 0f), new Vector3(0.1f, 0.5f, 0.5f), trigger: true);
        Body(blade, kinematic: true).ContinuousTriggers = continuous;
        world.Frame();

        // The blade is only 0.1 thick and clear of the target at both x = -3 and x = 3, so only
        // the path between can meet it.
        blade.Transform.Position = new Vector3(3f, 1f, 0f);
        world.Frames(3);

        Assert.True(targetEvents.TriggerEnters.Count == enters, situation);
    }

    [Fact]
    public void A_bar_spinning_a_half_turn_between_steps_meets_what_stands_in_its_sweep_and_not_what_stands_clear()
    {
        using var world = new TestWorld();
        var inSweep = Capsule(world, "In sweep", new Vector3(0f, 1f, 2f), 0.25f, 1.7f);
        // The bar reaches about 3 units from its centre, while this capsule's near side is at 3.5
        // - 0.25 = 3.25, just out of reach.
        var clear = Capsule(world, "Clear", new Vector3(0f, 1f, 3.5f), 0.25f, 1.7f);
        Body(inSweep, kinematic: true);
        Body(clear, kinematic: true);
        var inEvents = inSweep.AddComponent<ContactRecorder>();
        var clearEvents = clear.AddComponent<ContactRecorder>();
        // Lies along x before and after the turn, so neither end pose touches the capsule at z =
        // 2.
        var bar = Box(world, "Bar", new Vector3(0f, 1f, 0f), new Vector3(6f, 0.3f, 0.3f), trigger: true);
        Body(bar, kinematic: true).ContinuousTriggers = true;
        world.Frame();

        // From lying along x through a half turn: it passes over z = 2 on the way and never reaches z = 3.5.
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.999f);
        world.Frames(2);

        Assert.Equal(["Bar"], inEvents.TriggerEnters);
        Assert.Empty(clearEvents.TriggerEnters);
    }
}
