/*
 * Checks that a hazard watched frame by frame learns how long its round takes and can then say
 * where its beads will be. The test builds a moving part, lets the hazard watch it, asks for a
 * forecast and then runs the world on to compare it with the real place.
 */
using System.Numerics;
using Kestor.Autoplay;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;

namespace Kestor.Tests.Autoplay;

/// <summary>How the bot learns a moving part's round by watching it, and where it expects it next.</summary>
public sealed class MovingHazardTests
{
    /// <summary>
    /// The last value is the expected round in seconds: 180 / 120 = 1.5 for the bar, and 2 * 1.25 =
    /// 2.5 for the pendulum's way there and back.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Component>, float> Movers => new()
    {
        // A bar fills the same room after half a turn.
        { "a bar spinning 120 degrees a second", o => Spinner(o, 120f), 1.5f },
        { "a pendulum easing through a 1.25 s sweep", o => Pendulum(o, 1.25f), 2.5f },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Watching_a_moving_part_for_a_round_and_a_second_tells_the_bot_where_it_will_be(
        string mover, Func<SceneObject, Component> build, float round)
    {
        using var world = new TestWorld();
        var part = world.Create("Obstacle");
        build(part);
        world.Frame();
        // The builders put the collider on a child they create, so it can only be fetched after
        // the build.
        var collider = part.Transform.Children[0].SceneObject.GetComponent<BoxCollider>()!;
        var hazard = new MovingHazard(collider);

        Watch(world, hazard, 0.5f);
        // Half a second is less than either round, and 0 stands for a round not yet known.
        Assert.Equal(0f, hazard.Round);

        Watch(world, hazard, round + 1.2f);
        Assert.InRange(hazard.Round, round - 0.02f, round + 0.02f);

        var expected = new List<Bead>();
        // The forecast is taken before the world moves on; asking for 0 s ahead afterwards gives
        // the place to compare it with.
        hazard.Expected(0.7f, expected);
        Watch(world, hazard, 0.7f);
        var actual = new List<Bead>();
        hazard.Expected(0f, actual);
        // The same room, bead for bead, though a bar half a turn on has its beads the other way round.
        float worst = expected.Max(e => actual.Min(a => Vector3.Distance(e.Centre, a.Centre)));
        // The distance above only looks from each expected bead to its nearest actual one, so
        // equal counts are checked as well.
        Assert.Equal(actual.Count, expected.Count);
        Assert.True(worst < 0.15f, $"{mover}: a bead is {worst} from where the part is");
    }

    private static void Watch(TestWorld world, MovingHazard hazard, float seconds)
    {
        // Adding up float steps may run one frame more than asked. At 120 degrees a second a 1/60
        // s frame turns the bar 2 degrees, about 0.1 at its end 3 from the middle, which stays
        // within the 0.15 allowed.
        for (float t = 0f; t < seconds; t += world.Host.Step)
        {
            // The frame runs first, so the hazard sees the part where it stands at the time passed
            // in.
            world.Frame();
            hazard.Watch(world.Time.Now);
        }
    }

    private static Component Spinner(SceneObject obstacle, float speed)
    {
        var bar = obstacle.CreateChild("Bar");
        bar.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.35f, 0.35f);
        var spinner = obstacle.AddComponent<SpinningObstacle>();
        spinner.spinSpeed = speed;
        return spinner;
    }

    private static Component Pendulum(SceneObject obstacle, float sweep)
    {
        var arm = obstacle.CreateChild("Arm");
        arm.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        var box = arm.AddComponent<BoxCollider>();
        // Half of 5.6 is 2.8, so the box hangs from the pivot at height 7 down to 1.4 when
        // upright.
        box.Center = new Vector3(0f, -2.8f, 0f);
        box.Size = new Vector3(0.25f, 5.6f, 0.25f);
        var swing = obstacle.AddComponent<SwingingObstacle>();
        swing.fullSwingTime = sweep;
        swing.rotationCurve = FloatCurve.EaseInOut(0f, 0f, 1f, 1f);
        return swing;
    }
}
