/*
 * Checks how CourseObstacle decides whether a hit kills: it finds the side of its box that the hit
 * position lies on, logs that side, and answers from lethalFromDir. Obstacle builds one and runs a
 * frame, then clears the log, so LoggedSide afterwards reads what IsLethal wrote; the call to
 * IsLethal must therefore come first. The later tests cover tables that need no side worked out
 * and a table with too few entries.
 */
using System.Numerics;
using Kestor.Course;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;

namespace Kestor.Tests.Course;

public class CourseObstacleTests
{
    /// <summary>An obstacle with a box collider, lethal from the sides given, after its first frame.</summary>
    private static CourseObstacle Obstacle(HeadlessGame world, Vector3 boxSize, Quaternion rotation, bool global, params ObstacleDir[] lethal)
    {
        var obj = world.World.Create("Side Obstacle");
        obj.Transform.Rotation = rotation;
        obj.AddComponent<BoxCollider>().Size = boxSize;
        var obstacle = obj.AddComponent<CourseObstacle>();
        obstacle.globalDirections = global;
        foreach (var side in lethal)
            obstacle.lethalFromDir[(int)side] = true;
        world.World.Frame();
        world.Log.Lines.Clear();
        return obstacle;
    }

    private static string? LoggedSide(HeadlessGame world) =>
        world.Log.Lines.LastOrDefault(l => l.Level == LogLevel.Info && Enum.TryParse<ObstacleDir>(l.Message, out _)).Message;

    /// <summary>
    /// Only Up is lethal, so the last column is true just where the side is Up. The long box shows
    /// that its size counts: 1.5 across is 0.75 of its half length and 0.9 up is 1.8 of its half
    /// height, so up wins although 1.5 is larger. The ties form a ring, across over ahead, up over
    /// across, ahead over up, so no single ranking of the axes can replace them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string, bool> SideCases => new()
    {
        { "straight above a unit box", Vector3.One, new Vector3(0f, 2f, 0f), "Up", true },
        { "to the right of a unit box", Vector3.One, new Vector3(2f, 0f, 0f), "Right", false },
        { "nearer the top of a long box than its end", new Vector3(4f, 1f, 1f), new Vector3(1.5f, 0.9f, 0f), "Up", true },
        { "as far across as ahead: across wins", Vector3.One, new Vector3(1f, 0.5f, -1f), "Right", false },
        { "as far across as up: up wins", Vector3.One, new Vector3(1f, 1f, 0.5f), "Up", true },
        { "as far up as ahead: ahead wins", Vector3.One, new Vector3(0.5f, -1f, 1f), "Forward", false },
    };

    [Theory]
    [MemberData(nameof(SideCases))]
    public void A_hit_is_lethal_by_the_side_of_the_box_it_comes_from(string situation, Vector3 boxSize, Vector3 from, string side, bool lethal)
    {
        using var world = new GameBuilder().CrowdOnly();
        var obstacle = Obstacle(world, boxSize, Quaternion.Identity, global: false, ObstacleDir.Up);

        Assert.Equal(lethal, obstacle.IsLethal(from));
        Assert.True(LoggedSide(world) == side, $"{situation}: logged {LoggedSide(world)}, expected {side}");
    }

    [Fact]
    public void A_hit_from_the_centre_is_taken_as_from_the_left_with_a_warning()
    {
        using var world = new GameBuilder().CrowdOnly();
        var leftOnly = Obstacle(world, Vector3.One, Quaternion.Identity, global: false, ObstacleDir.Left);

        // All three offsets are 0, so no side stands out; only Left is lethal here, so the true
        // answer confirms the one chosen.
        Assert.True(leftOnly.IsLethal(Vector3.Zero));
        Assert.True(world.LogHas(LogLevel.Warning, CourseObstacle.EdgeCaseWarning));
        Assert.Equal("Left", LoggedSide(world));
    }

    [Theory]
    [InlineData(false, "Backward")]
    [InlineData(true, "Left")]
    public void A_turned_obstacle_judges_by_its_own_sides_unless_it_takes_the_world_s(bool global, string side)
    {
        using var world = new GameBuilder().CrowdOnly();
        // Turned a quarter about y, its own −z looks along world −x: a hit from there comes from behind it.
        var obstacle = Obstacle(world, Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), global, ObstacleDir.Left);

        // Only Left is lethal, so the expected answer equals the flag: in world directions the hit
        // is from the left and kills, in the obstacle's own it comes from behind and does not.
        Assert.Equal(global, obstacle.IsLethal(new Vector3(-2f, 0f, 0f)));
        Assert.Equal(side, LoggedSide(world));
    }

    public static TheoryData<string, bool[], bool> WholeTables => new()
    {
        { "every side lethal", [true, true, true, true, true, true], true },
        { "no side lethal", [false, false, false, false, false, false], false },
        { "an empty table", [], false },
    };

    [Theory]
    [MemberData(nameof(WholeTables))]
    public void A_table_that_is_all_one_way_answers_for_any_position_without_a_word(string situation, bool[] table, bool lethal)
    {
        using var world = new GameBuilder().CrowdOnly();
        var obj = world.World.Create("Whole");
        obj.AddComponent<BoxCollider>();
        var obstacle = obj.AddComponent<CourseObstacle>();
        obstacle.lethalFromDir = table;
        world.World.Frame();
        world.Log.Lines.Clear();

        // The centre is among the positions because it draws a warning when a side has to be
        // worked out; here it must log nothing.
        Assert.All(new[] { new Vector3(0f, 3f, 0f), new Vector3(-5f, 0f, 1f), Vector3.Zero }, p => Assert.Equal(lethal, obstacle.IsLethal(p)));
        Assert.True(world.Log.Lines.Count == 0, situation);
    }

    [Fact]
    public void A_short_table_answers_harmless_and_is_reported_once()
    {
        using var world = new GameBuilder().CrowdOnly();
        var obj = world.World.Create("Short");
        obj.AddComponent<BoxCollider>();
        // An empty table is simply harmless, but one with two differing entries for six sides is
        // an error, logged and sent to analytics once over both calls below.
        obj.AddComponent<CourseObstacle>().lethalFromDir = [false, true];
        world.World.Frame();
        var obstacle = obj.GetComponent<CourseObstacle>()!;
        int reports = world.World.Analytics.Events.Count;

        Assert.False(obstacle.IsLethal(new Vector3(2f, 0f, 0f)));
        Assert.False(obstacle.IsLethal(new Vector3(0f, 2f, 0f)));
        Assert.Equal(1, world.LogCount(LogLevel.Error, CourseObstacle.ShortTableError));
        Assert.Equal(reports + 1, world.World.Analytics.Events.Count);
    }
}
