/*
 * Checks where a single movement step sends a row or a lone character: around the input target,
 * within the road, up to a wall, onto another's shoulders or down to a floor. The tests spawn
 * characters at a column and rank, link them by hand, set the target with TargetX and call
 * AssignMovementTargets on one of them. The results are read from XTarget, RankTarget and the
 * links, since the position itself moves by no more than one frame's speed. StoppedCrowd clears
 * the static LevelInProgress flag, so frames run in between don't move anyone.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Character;

/// <summary>
/// Where rows go, one movement step at a time on a road: the frame loop is stopped and the steps are
/// called directly, so each call is exactly one step.
/// </summary>
public class MovementTests
{
    private static HeadlessGame StoppedCrowd(bool road = true, Action<Kestor.Level.LevelControl>? configure = null)
    {
        var crowd = new GameBuilder().BareRoad(road).Configure(configure).CrowdOnly();
        RevisedGameControl.LevelInProgress = false;
        return crowd;
    }

    private static void TargetX(HeadlessGame crowd, float x) => crowd.Level.SetInputTarget(new Vector2(x, 0f));

    /// <summary>
    /// Rounded to four places, so that sums of 0.7 can be compared with plain literals.
    /// </summary>
    private static float[] XTargets(IEnumerable<RevisedCharacter> row) => [.. row.Select(c => MathF.Round(c.XTarget, 4))];

    /// <summary>
    /// Where the row starts has no say in its targets. A target of 5 would put the right end at
    /// 5.7, so the whole row shifts inwards until that end is at 4.65, half a unit inside the edge,
    /// and the spacing stays 0.7.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, -0.7f, 0f, 0.7f)]
    [InlineData(-5f, 0f, -0.7f, 0f, 0.7f)]
    [InlineData(0f, 5f, 3.25f, 3.95f, 4.65f)]
    [InlineData(0f, -5f, -4.65f, -3.95f, -3.25f)]
    public void A_row_is_laid_out_a_unit_apart_around_the_target_and_kept_on_the_road(float rowStart, float target, float left, float middle, float right)
    {
        using var crowd = StoppedCrowd();
        var row = crowd.Row("ABC", rowStart, 0);
        TargetX(crowd, target);

        // Called on the middle member, yet the whole row gets its targets, positions and stamps
        // from this one call.
        row[1].AssignMovementTargets();

        Assert.Equal([left, middle, right], XTargets(row));
        float s = RevisedGameControl.LateralFrameSpeed;
        for (int i = 0; i < 3; i++)
        {
            float start = rowStart + crowd.W * i;
            // A character covers at most one frame's speed towards its target and does not
            // overshoot it.
            float expected = GameMath.MoveTowards(start, row[i].XTarget, s);
            Assert.Equal(new Vector3(expected, 0f, 0f), row[i].Transform.Position);
            Assert.Equal(crowd.Engine.Time.FrameCount, row[i].movementTargetSetOnFrame);
        }
    }

    [Fact]
    public void A_row_that_has_bunched_up_at_the_road_edge_is_laid_out_inwards()
    {
        using var crowd = StoppedCrowd();
        // The outermost centre a character may have, half a unit inside the road's edge.
        float edge = RevisedGameControl.RoadWidth - crowd.W * 0.5f;
        // The second character spawns a unit beyond that limit, so the row can be laid out only by
        // moving the first one inwards.
        var row = crowd.Row("AB", edge, 0);
        row[0].XTarget = edge;
        row[0].Transform.Position = new Vector3(edge, 0f, 0f);
        TargetX(crowd, 20f);

        row[0].AssignMovementTargets();

        Assert.Equal([MathF.Round(edge - crowd.W, 4), MathF.Round(edge, 4)], XTargets(row));
    }

    [Fact]
    public void A_row_moving_towards_a_wall_stops_with_its_lead_end_touching_it()
    {
        using var crowd = StoppedCrowd();
        // The wall's near face is at 2.5 − 0.5 = 2. The lead character, 0.35 from centre to side,
        // therefore stops at 1.65 and the others line up behind it.
        crowd.AddObstacle("Wall", new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 10f));
        crowd.IdleFrames(1);
        var row = crowd.Row("ABC", -1.4f, 0);
        TargetX(crowd, 4f);

        row[0].AssignMovementTargets();

        Assert.Equal([0.25f, 0.95f, 1.65f], XTargets(row));
    }

    [Fact]
    public void A_character_at_the_end_of_its_supporters_row_is_held_over_it_rather_than_step_into_the_air()
    {
        using var crowd = StoppedCrowd();
        var supporter = crowd.Spawn("D", 0f, 0);
        var c = crowd.Spawn("C", 0f, 1);
        c.SetNextTo(Dir.down, supporter);
        TargetX(crowd, 3f);

        c.AssignMovementTargets();

        // Half a unit from the supporter's centre is as far as it may lean; beyond that it would
        // have more air than shoulder under it.
        Assert.Equal(0.35f, c.XTarget, 4);
        Assert.Same(supporter, c.GetNextTo(Dir.down));
    }

    [Fact]
    public void A_character_over_a_free_supporter_beside_its_own_steps_across_onto_it()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("DE", 0f, 0);
        var c = crowd.Spawn("C", 0f, 1);
        c.SetNextTo(Dir.down, floor[0]);
        TargetX(crowd, crowd.W);

        c.AssignMovementTargets();

        Assert.Same(floor[1], c.GetNextTo(Dir.down));
        // The link moves rather than being added, so the old supporter is free to carry someone
        // else.
        Assert.Null(floor[0].GetNextTo(Dir.up));
    }

    [Fact]
    public void A_character_stepping_over_to_a_free_supporter_goes_no_further_than_over_it()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("DE", 0f, 0);
        var c = crowd.Spawn("C", 0f, 1);
        c.SetNextTo(Dir.down, floor[0]);
        TargetX(crowd, 3f);

        c.AssignMovementTargets();

        Assert.Same(floor[1], c.GetNextTo(Dir.down));
        // The new supporter is at 0.7 and the lean is again half a unit, which gives 1.05 although
        // the target is 3.
        Assert.Equal(crowd.W * 1.5f, c.XTarget, 4);
    }

    [Fact]
    public void A_character_that_lost_its_support_over_a_column_as_tall_as_itself_takes_free_shoulders_below_instead_of_its_top()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("PF", 0f, 0);
        var q = crowd.Spawn("Q", 0f, 1);
        q.SetNextTo(Dir.down, floor[0]);
        // Shares its place with Q but has no link down, which is what losing its support amounts
        // to. F, one unit to the right, is the one with free shoulders.
        var c = crowd.Spawn("C", 0f, 1);
        var above = crowd.Spawn("U", 0f, 2);
        above.SetNextTo(Dir.down, c);
        TargetX(crowd, 0f);

        c.AssignMovementTargets();

        // Going sideways to F keeps the rank at 1, and the character above keeps its 2; taking Q's
        // top would have raised both.
        AssertRanks([c, above], 1, 2);
        Assert.Same(floor[1], c.GetNextTo(Dir.down));
        Assert.Equal(crowd.W, c.XTarget, 4);
        Assert.Same(q, floor[0].GetNextTo(Dir.up));
        Assert.Null(q.GetNextTo(Dir.up));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_character_that_lost_its_support_takes_the_top_of_the_column_below_it(bool columnBelow, int rank)
    {
        using var crowd = StoppedCrowd();
        var below = crowd.Spawn("P", 0f, 0);
        var top = below;
        if (columnBelow)
        {
            top = crowd.Spawn("Q", 0f, 1);
            top.SetNextTo(Dir.down, below);
        }
        var c = crowd.Spawn("C", 0f, 1);
        // A neighbour in the old row, to show that the sideways links are cut at both ends when
        // support is found again, even if the rank stays 1.
        var n = crowd.Spawn("N", crowd.W, 1);
        n.SetNextTo(Dir.left, c);
        TargetX(crowd, crowd.W * 0.5f);

        c.AssignMovementTargets();

        Assert.Equal(rank, c.RankTarget);
        Assert.Same(top, c.GetNextTo(Dir.down));
        Assert.Null(c.GetNextTo(Dir.right));
        Assert.Null(n.GetNextTo(Dir.left));
    }

    [Fact]
    public void A_character_with_nothing_below_it_drops_to_the_surface_under_it()
    {
        using var crowd = StoppedCrowd();
        var c = crowd.Spawn("C", 0f, 2);
        var above = crowd.Spawn("U", 0f, 3);
        above.SetNextTo(Dir.down, c);
        TargetX(crowd, 0f);

        c.AssignMovementTargets();

        // The whole column comes down together: ranks 2 and 3 become 0 and 1.
        AssertRanks([c, above], 0, 1);
        Assert.Equal(0f, c.XTarget);
    }

    [Fact]
    public void A_character_buried_in_an_obstacle_climbs_onto_the_lowest_floor_above_its_rank()
    {
        using var crowd = StoppedCrowd(road: false);
        crowd.Level.levelCharacterPrefab = crowd.Character;
        // The ranks below are worked out with a height of 2, so rank 1 has its feet at 2.
        Assert.Equal(2f, crowd.H);
        crowd.AddObstacle("Plate", new Vector3(0f, 6.75f, 0f), new Vector3(4f, 0.5f, 4f));
        // Fills heights 1 to 4.1, so feet at 2 are buried in it. Its top at 4.1 is nearest to rank
        // 2, whose feet are at 4; the plate's top at 7 is the higher floor to be passed over.
        crowd.AddObstacle("Block", new Vector3(0f, 2.55f, 0f), new Vector3(4f, 3.1f, 4f));
        crowd.IdleFrames(1);
        var c = crowd.Spawn("C", 0f, 1);
        TargetX(crowd, 0f);

        c.AssignMovementTargets();

        Assert.Equal(2, c.RankTarget);
        var floorLine = Assert.Single(crowd.Log.Lines, l => l.Message.StartsWith("Raycast all used to find floor at "));
        Assert.Equal(LogLevel.Warning, floorLine.Level);
        Assert.Equal(4.1f, float.Parse(floorLine.Message["Raycast all used to find floor at ".Length..]), 3);
    }

    [Fact]
    public void A_character_with_no_floor_found_anywhere_keeps_its_place()
    {
        using var crowd = StoppedCrowd(road: false);
        var c = crowd.Spawn("C", -1f, 1);
        TargetX(crowd, 2f);

        c.AssignMovementTargets();

        // Without a floor even the sideways target is dropped, so the character doesn't drift
        // towards 2 in mid-air.
        Assert.Equal(-1f, c.XTarget);
        Assert.Equal(1, c.RankTarget);
    }

    [Fact]
    public void A_climbing_character_rises_a_frame_speed_at_a_time_and_lands_exactly_on_its_rank()
    {
        using var crowd = StoppedCrowd();
        var supporter = crowd.Spawn("D", 0f, 0);
        var c = crowd.Spawn("C", 0f, 0);
        c.SetRankTarget(1);
        c.SetNextTo(Dir.down, supporter);
        var heights = new List<float>();

        // The cap of 40 keeps a character that never arrives from hanging the test. A frame goes
        // before each step, because steps are stamped with the frame's number.
        for (int i = 0; i < 40 && !c.ReachedCorrectRank; i++)
        {
            crowd.IdleFrames(1);
            c.AssignMovementTargets();
            heights.Add(c.Transform.Position.Y);
        }

        float s = RevisedGameControl.LateralFrameSpeed;
        Assert.Equal(crowd.H, heights[^1]);
        Assert.True(c.ReachedCorrectRank);
        Assert.Equal(s, heights[0], 5);
        // The last rise is left out, as it covers just the remainder: anything from nothing to a
        // full frame's speed.
        for (int i = 1; i < heights.Count - 1; i++)
            Assert.Equal(s, heights[i] - heights[i - 1], 4);
        Assert.InRange(heights[^1] - heights[^2], 0f, s);
    }
}
