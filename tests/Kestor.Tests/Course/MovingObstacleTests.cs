/*
 * Checks how spinning and swinging obstacles turn their child part over time, and how they behave
 * when authored wrongly. The motion tests build an obstacle with one part through Obstacle, add
 * the component under test, and advance the engine in fixed steps with Run, so that the expected
 * angles follow from elapsed time alone. The fault test instead uses a crowd-only game, because it
 * also reads the log and the analytics events.
 */
using System.Numerics;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;

namespace Kestor.Tests.Course;

public class MovingObstacleTests
{
    private const float Step = 1f / 60f;

    private static void Run(TestWorld world, float seconds)
    {
        // Rounding matters because the float division can land just under a whole number: 0.25 s
        // must give 15 steps, where truncating could give 14.
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++)
            world.Engine.Tick(Step);
    }

    /// <summary>An obstacle object with one child, its moving part, tilted by <paramref name="partRotation"/>.</summary>
    private static (SceneObject obstacle, Transform part) Obstacle(TestWorld world, Quaternion partRotation)
    {
        var obstacle = world.Create("Obstacle");
        var part = obstacle.CreateChild("Part");
        part.Transform.LocalRotation = partRotation;
        return (obstacle, part.Transform);
    }

    /// <summary>
    /// The last column is where the part's x axis points afterwards. A quarter turn about y carries
    /// x to -z. In the tilted case the part's own y axis already points along z, so the same
    /// quarter turn carries x to y; turning about the parent's y would give -z instead.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, float, Vector3> SpinCases => new()
    {
        { "a quarter turn in a quarter second", new Vector3(0f, 1f, 0f), Quaternion.Identity, 0.25f, -Vector3.UnitZ },
        { "a longer axis turns no faster", new Vector3(0f, 2f, 0f), Quaternion.Identity, 0.25f, -Vector3.UnitZ },
        { "a whole turn in a second", new Vector3(0f, 1f, 0f), Quaternion.Identity, 1f, Vector3.UnitX },
        { "a part tilted up spins about its own tilted axis", new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 0.25f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(SpinCases))]
    public void A_spinning_obstacle_turns_its_part_360_degrees_a_second_about_the_part_s_own_axis(
        string situation, Vector3 spinVector, Quaternion tilt, float seconds, Vector3 partXAfter)
    {
        using var world = new TestWorld();
        var (obstacle, part) = Obstacle(world, tilt);
        obstacle.AddComponent<SpinningObstacle>().spinVector = spinVector;
        world.Engine.Tick(0f);

        Run(world, seconds);

        var x = Vector3.Transform(Vector3.UnitX, part.Rotation);
        Assert.True(Vector3.Distance(partXAfter, x) < 1e-3f, $"{situation}: the part's x points to {x}, expected {partXAfter}");
    }

    /// <summary>The part's turn about the road's forward axis, in degrees.</summary>
    private static float SwingAngle(Transform part)
    {
        // A turn by θ about z has Z = sin(θ/2) and W = cos(θ/2), so the arctangent yields half the
        // angle and is doubled. For -80° that is atan2(-0.643, 0.766) = -40°, times two. The
        // result holds only for a turn purely about z.
        var q = part.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>
    /// The start value counts in sweeps, and the phase is startValue + t / 2, running forth and
    /// back between -80° and 80°. From 0.5 the part is at phase 0.75 after half a second, which is
    /// 40°, and at 1.5 after two seconds, back at 0°. From 1.5 it is already on its way back, so it
    /// goes to -40° first.
    /// </summary>
    public static TheoryData<float, float[]> SwingCases => new()
    {
        // A linear curve over 2 s sweeps: the angle at 0, 0.5, 1, 2 and 4 s.
        { 0f, [-80f, -40f, 0f, 80f, -80f] },
        { 0.5f, [0f, 40f, 80f, 0f, 0f] },
        { 1.5f, [0f, -40f, -80f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(SwingCases))]
    public void A_swinging_obstacle_sweeps_between_the_opposite_angles_from_its_start_phase(float startValue, float[] angles)
    {
        using var world = new TestWorld();
        var (obstacle, part) = Obstacle(world, Quaternion.Identity);
        var swing = obstacle.AddComponent<SwingingObstacle>();
        swing.fullSwingTime = 2f;
        swing.rotationCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        swing.startValue = startValue;
        // Run makes no steps for the first time of 0 s, so the starting pose has to come from this
        // zero-length tick.
        world.Engine.Tick(0f);

        float[] times = [0f, 0.5f, 1f, 2f, 4f];
        float clock = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            Run(world, times[i] - clock);
            clock = times[i];
            // One step moves the part about 1.33°, so this tolerance catches a swing that is a
            // single step early or late.
            Assert.True(MathF.Abs(angles[i] - SwingAngle(part)) < 0.05f, $"start {startValue}, at {times[i]} s: {SwingAngle(part)}°, expected {angles[i]}°");
        }
    }

    [Fact]
    public void A_pendulum_started_a_whole_back_and_forth_later_swings_alike_and_a_paused_game_stops_both()
    {
        using var world = new TestWorld();
        var (a, partA) = Obstacle(world, Quaternion.Identity);
        var (b, partB) = Obstacle(world, Quaternion.Identity);
        a.AddComponent<SwingingObstacle>().startValue = 0f;
        b.AddComponent<SwingingObstacle>().startValue = 2f;
        Run(world, 1.3f);
        Assert.Equal(SwingAngle(partA), SwingAngle(partB), 0.01f);

        // Run still passes full steps to the engine, so only the time scale can hold the part
        // still.
        world.Time.TimeScale = 0f;
        float before = SwingAngle(partA);
        Run(world, 0.5f);
        Assert.Equal(before, SwingAngle(partA), 0.001f);
    }

    /// <summary>
    /// The rows for a missing axis and a zero swing time create the part first, so that the missing
    /// part isn't the fault reported.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string> AuthoringFaults => new()
    {
        { "a spinner with nothing to spin", o => o.AddComponent<SpinningObstacle>(), SpinningObstacle.NoPartError },
        { "a spinner without an axis", o => { o.CreateChild("Part"); o.AddComponent<SpinningObstacle>().spinVector = Vector3.Zero; }, SpinningObstacle.NoAxisError },
        { "a pendulum with nothing to swing", o => o.AddComponent<SwingingObstacle>(), SwingingObstacle.NoPartError },
        { "a pendulum that never gets across", o => { o.CreateChild("Part"); o.AddComponent<SwingingObstacle>().fullSwingTime = 0f; }, SwingingObstacle.SwingTimeError },
    };

    [Theory]
    [MemberData(nameof(AuthoringFaults))]
    public void A_moving_obstacle_authored_wrong_stands_still_and_is_reported(string situation, Action<SceneObject> author, string error)
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var obstacle = crowd.World.Create("Obstacle");
        author(obstacle);
        // Counted before the first frame, so that only events raised from then on are compared.
        int reports = crowd.World.Analytics.Events.Count;
        crowd.World.Frame();
        var poses = obstacle.Transform.Children.Select(c => c.LocalRotation).ToArray();
        crowd.World.Frames(30);

        // Exactly one entry after 31 frames: the fault is reported once, not on each frame.
        Assert.True(crowd.LogCount(LogLevel.Error, error) == 1, situation);
        Assert.Equal(reports + 1, crowd.World.Analytics.Events.Count);
        Assert.Equal(poses, obstacle.Transform.Children.Select(c => c.LocalRotation));
        // A NaN or infinity in any component makes the sum non-finite, which is what normalising a
        // zero axis or dividing by a zero swing time could produce.
        Assert.All(poses, q => Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{situation}: the part turned to {q}"));
    }
}
