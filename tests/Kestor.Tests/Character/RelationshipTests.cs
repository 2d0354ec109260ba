/*
 * Exercises AssignRelationships on small hand-built crowds: stepping down under a low input
 * target, climbing under a high one, and joining rows that stand close together. A test spawns
 * rows or columns, links them with SetNextTo, sets the height to aim for, then calls the step on
 * one member and reads ranks and links back. LevelInProgress is static, so the helpers clear it
 * after building a crowd and after each frame they run; the one test that wants the step to happen
 * inside a frame sets it to true itself. Where a step depends on characters having reached their
 * height, Arrive puts them there.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Character;

/// <summary>
/// Who stands on whom, one relationship step at a time: the frame loop is stopped and the steps are
/// called directly, so nothing moves unless a test moves it.
/// </summary>
public class RelationshipTests
{
    /// <summary>
    /// The settings are applied before the crowd is built, and the flag is cleared after it, so
    /// building cannot leave it on. The caller owns the returned game and disposes it.
    /// </summary>
    private static HeadlessGame StoppedCrowd(Action<Kestor.Level.LevelControl>? configure = null)
    {
        var crowd = new GameBuilder().Configure(configure).CrowdOnly();
        RevisedGameControl.LevelInProgress = false;
        return crowd;
    }

    /// <summary>
    /// Aims at the origin height of the rank, H times its number, not at the middle of its slot.
    /// </summary>
    private static void TargetRank(HeadlessGame crowd, int rank) =>
        crowd.Level.SetInputTarget(new Vector2(0f, crowd.H * rank));

    /// <summary>
    /// Only the height is set, as the same product of H and rank that the target position uses,
    /// because a rank counts as reached only on an exact match. X stays where it was.
    /// </summary>
    private static void Arrive(HeadlessGame crowd, params RevisedCharacter[] characters)
    {
        foreach (var c in characters)
            c.Transform.Position = c.Transform.Position with { Y = crowd.H * c.RankTarget };
    }

    /// <summary>
    /// The step is stamped with the frame it ran on, so a new frame is needed before the same
    /// characters can be handled again. The flag is cleared afterwards in case the frame turned it
    /// on.
    /// </summary>
    private static void NextFrame(HeadlessGame crowd)
    {
        crowd.World.Frame();
        RevisedGameControl.LevelInProgress = false;
    }

    [Fact]
    public void A_column_of_three_on_the_floor_steps_down_into_a_row_one_character_at_a_time()
    {
        using var crowd = StoppedCrowd();
        var column = crowd.Column("BMT", 0f, 0);
        var (b, m, t) = (column[0], column[1], column[2]);
        TargetRank(crowd, 0);

        // M goes from rank 1 to 0 and takes the place beside B. T stays on M's head and so comes
        // down with it, from 2 to 1.
        b.AssignRelationships();
        AssertRanks(column, 0, 0, 1);
        // The first argument is the member the row is read from; the rest is the expected row from
        // left to right.
        AssertRow(b, b, m);
        Assert.Same(m, t.GetNextTo(Dir.down));

        // M has its new rank but has not been moved to that height, so T has to wait and this call
        // changes nothing.
        NextFrame(crowd);
        b.AssignRelationships();
        AssertRanks(column, 0, 0, 1);

        Arrive(crowd, m);
        NextFrame(crowd);
        b.AssignRelationships();
        AssertRanks(column, 0, 0, 0);
        AssertRow(b, b, m, t);

        // With all three on the floor nothing is left to step down, and a further call must leave
        // the row as it is.
        Arrive(crowd, t);
        NextFrame(crowd);
        b.AssignRelationships();
        AssertRanks(column, 0, 0, 0);
        AssertRow(b, b, m, t);
        AssertLinksSymmetric(column);
    }

    [Fact]
    public void A_column_against_the_right_edge_of_the_road_steps_down_to_the_left()
    {
        using var crowd = StoppedCrowd();
        // The base stands half a unit width from the road's edge, so a place on its right would
        // lie off the road. The stepping character ends up on the left of the base instead.
        var column = crowd.Column("BMT", RevisedGameControl.RoadWidth - crowd.W * 0.5f, 0);
        TargetRank(crowd, 0);

        column[0].AssignRelationships();

        AssertRanks(column, 0, 0, 1);
        AssertRow(column[0], column[1], column[0]);
    }

    [Fact]
    public void A_column_with_no_room_beside_it_stays_a_column_however_high()
    {
        // On a road this narrow neither side of the base offers a place, so the low target cannot
        // break up the column and ranks 0 to 4 stay as spawned.
        using var crowd = StoppedCrowd(l => l.levelRoadWidth = 0.35f);
        var column = crowd.Column("ABCDE", 0f, 0);
        TargetRank(crowd, 0);

        column[0].AssignRelationships();

        AssertRanks(column, 0, 1, 2, 3, 4);
        AssertLinksSymmetric(column);
    }

    [Fact]
    public void A_column_does_not_step_down_onto_road_another_row_of_its_rank_stands_on()
    {
        using var crowd = StoppedCrowd();
        var column = crowd.Column("BU", 0f, 0);
        // Just over a unit width away on both sides: too far to be joined on, too near to step down beside.
        crowd.Spawn("Left", -crowd.W - 0.05f, 0);
        crowd.Spawn("Right", crowd.W + 0.05f, 0);
        TargetRank(crowd, 0);

        column[0].AssignRelationships();

        AssertRanks(column, 0, 1);
        Assert.Same(column[0], column[1].GetNextTo(Dir.down));
    }

    [Fact]
    public void A_character_stepping_down_a_stack_takes_the_nearest_free_place_below_and_left_wins_a_tie()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("ABDC", -1.05f, 0);
        // From left to right the floor reads A, B, D, C. B and C are therefore both one place from
        // D, which carries E, and this makes the tie that the left side wins.
        var (a, b, d, c) = (floor[0], floor[1], floor[2], floor[3]);
        var e = crowd.Spawn("E", d.XTarget, 1);
        e.SetNextTo(Dir.down, d);
        var f = crowd.Spawn("F", d.XTarget, 2);
        f.SetNextTo(Dir.down, e);
        TargetRank(crowd, 0);

        e.AssignRelationships();

        Assert.Equal(1, f.RankTarget);
        AssertRow(e, f, e);
        // F drops from rank 2 to 1, beside E and on top of B. A and C must stay free, as only the
        // nearest place is taken.
        AssertLinks(f, left: null, right: e, up: null, down: b);
        Assert.Null(a.GetNextTo(Dir.up));
        Assert.Null(c.GetNextTo(Dir.up));
        AssertLinksSymmetric([a, b, c, d, e, f]);
    }

    /// <summary>
    /// Rank 0 holds free places <paramref name="leftDistance"/> and <paramref name="rightDistance"/> places
    /// from the supporter D; every character in between carries one of the row above, and U stands on that
    /// row over D.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "left")]
    [InlineData(3, 2, "right")]
    [InlineData(1, 3, "left")]
    [InlineData(3, 1, "right")]
    public void Stepping_down_onto_a_supported_row_goes_to_the_nearer_free_place_and_shifts_the_row_over(int leftDistance, int rightDistance, string side)
    {
        // The floor has one character at each free end, D at index leftDistance and the rest
        // between. With distances 3 and 2 it is 6 wide, D is index 3, the upper row covers 1 to 4,
        // and the free places are 0 and 5; 5 is nearer, so the row moves right.
        using var crowd = StoppedCrowd();
        int width = leftDistance + rightDistance + 1;
        float w = crowd.W;
        var floor = new RevisedCharacter[width];
        for (int i = 0; i < width; i++)
            floor[i] = crowd.Spawn("F" + i, (i - leftDistance) * w, 0);
        for (int i = 1; i < width; i++)
            floor[i].SetNextTo(Dir.left, floor[i - 1]);
        var upper = new List<RevisedCharacter>();
        for (int i = 1; i < width - 1; i++)
        {
            var r = crowd.Spawn("R" + i, floor[i].XTarget, 1);
            r.SetNextTo(Dir.down, floor[i]);
            if (upper.Count > 0)
                r.SetNextTo(Dir.left, upper[^1]);
            upper.Add(r);
        }
        // The upper row starts over floor index 1, so the one standing on D sits at leftDistance -
        // 1. With a distance of 3 that is upper[2], over floor[3].
        var c = upper[leftDistance - 1];
        var u = crowd.Spawn("U", c.XTarget, 2);
        u.SetNextTo(Dir.down, c);
        TargetRank(crowd, 0);

        c.AssignRelationships();

        Assert.Equal(1, u.RankTarget);
        // U comes in directly beside C on the side of the chosen free place, so going left makes C
        // its right neighbour. The members beyond U on that side each move out by one place.
        Assert.Same(c, u.GetNextTo(side == "left" ? Dir.right : Dir.left));
        var row = new List<RevisedCharacter>();
        for (RevisedCharacter? x = c.GetEndCharacter(false); x is not null; x = x.GetNextTo(Dir.right))
            row.Add(x);
        // The upper row had width - 2 members and U makes it width - 1, which leaves one floor
        // character without a load.
        Assert.Equal(width - 1, row.Count);
        var supporters = row.Select(x => x.GetNextTo(Dir.down)).ToArray();
        Assert.All(supporters, Assert.NotNull);
        // Each member needs a supporter of its own, and these must be neighbours on the floor in
        // the same order, so no one is left standing over the wrong character after the shift.
        Assert.Equal(supporters.Length, supporters.Distinct().Count());
        for (int i = 1; i < supporters.Length; i++)
            Assert.Same(supporters[i - 1], supporters[i]!.GetNextTo(Dir.left));
        AssertLinksSymmetric([.. floor, .. upper, u]);
    }

    [Theory]
    [InlineData(true, "R", "L")]
    [InlineData(false, "L", "R")]
    public void Two_characters_wanting_to_stand_taller_climb_one_onto_the_other(bool leftArrived, string climber, string supporter)
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var pair = crowd.Row("LR", 0f, 0);
        // Lifts L off the exact height of rank 0, so it no longer counts as arrived. That swaps
        // the roles: L climbs onto R rather than R onto L.
        if (!leftArrived)
            pair[0].Transform.Position = new Vector3(0f, 0.2f, 0f);
        crowd.Level.SetInputTarget(new Vector2(0f, 100f));
        // Here the frame itself has to run the step, so the flag must be on before Frame is
        // called.
        RevisedGameControl.LevelInProgress = true;

        crowd.World.Frame();

        var up = pair.Single(c => c.SceneObject.Name == climber);
        var down = pair.Single(c => c.SceneObject.Name == supporter);
        Assert.Equal(1, up.RankTarget);
        Assert.Equal(0, down.RankTarget);
        AssertLinks(up, null, null, null, down);
        AssertLinks(down, null, null, up, null);
        Assert.Equal(crowd.Engine.Time.FrameCount, up.relationshipSetOnFrame);
    }

    [Fact]
    public void A_target_inside_the_top_characters_slot_neither_lowers_nor_raises_the_crowd()
    {
        using var crowd = StoppedCrowd();
        var column = crowd.Column("AB", 0f, 0);
        var beside = crowd.Spawn("C", crowd.W, 0);
        beside.SetNextTo(Dir.left, column[0]);
        // The target lies at the foot of the slot that B, the top character, already fills. Ranks
        // must stay 0, 1, 0, and the row on the floor stays linked.
        TargetRank(crowd, 1);

        column[0].AssignRelationships();

        AssertRanks([.. column, beside], 0, 1, 0);
        AssertRow(column[0], column[0], beside);
    }

    [Fact]
    public void A_row_standing_on_the_continuation_of_the_row_below_is_joined_on()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("PQRS", 0f, 0);
        var first = crowd.Row("AB", 0f, 1);
        // C stands one unit from B but starts without a link to it. Their supporters R and Q are
        // linked, and that is the path by which the two upper rows are found to belong together.
        var second = crowd.Row("CD", 2 * crowd.W, 1);
        for (int i = 0; i < 2; i++)
        {
            first[i].SetNextTo(Dir.down, floor[i]);
            second[i].SetNextTo(Dir.down, floor[i + 2]);
        }
        TargetRank(crowd, 1);

        first[0].AssignRelationships();

        AssertRow(first[0], first[0], first[1], second[0], second[1]);
    }

    /// <summary>
    /// A and B stand at 0 and 1 unit, so a head at 2 or -1 is exactly one unit from the nearer end
    /// and still joins. At 2.01 the gap is a hundredth too wide.
    /// </summary>
    [Theory]
    [InlineData(2f, "ABH")]
    [InlineData(-1f, "HAB")]
    [InlineData(2.01f, "AB")]
    public void A_nearby_row_on_the_floor_is_joined_on_its_own_side(float headInUnits, string expected)
    {
        using var crowd = StoppedCrowd();
        var row = crowd.Row("AB", 0f, 0);
        var head = crowd.Spawn("H", headInUnits * crowd.W, 0);
        TargetRank(crowd, 0);

        row[0].AssignRelationships();

        var names = new List<string>();
        for (RevisedCharacter? x = row[0].GetEndCharacter(false); x is not null; x = x.GetNextTo(Dir.right))
            names.Add(x.SceneObject.Name);
        Assert.Equal(expected, string.Concat(names));
        AssertLinksSymmetric([.. row, head]);
    }

    [Fact]
    public void A_row_end_standing_on_a_row_that_goes_on_is_not_joined_to_a_nearby_row()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("PQR", 0f, 0);
        var row = crowd.Row("AB", 0f, 1);
        row[0].SetNextTo(Dir.down, floor[0]);
        row[1].SetNextTo(Dir.down, floor[1]);
        // H stands 1.5 units from B with no supporter, while B's supporter Q has R on its right,
        // so the row below goes on past B.
        var head = crowd.Spawn("H", 2.5f * crowd.W, 1);
        TargetRank(crowd, 1);

        row[0].AssignRelationships();

        AssertRow(row[0], row[0], row[1]);
        Assert.Null(head.GetNextTo(Dir.left));
    }

    [Fact]
    public void A_row_visit_is_bounded_on_a_corrupt_circular_row()
    {
        using var crowd = StoppedCrowd();
        var row = crowd.Row("ABC", 0f, 0);
        // Writes the links directly to close the row into a ring: left of A is C and right of C is
        // A. A walk in either direction then never meets a null, and only a bound on the number of
        // steps can end it.
        row[0].isNextTo[(int)Dir.left] = row[2];
        row[2].isNextTo[(int)Dir.right] = row[0];
        TargetRank(crowd, 0);

        row[1].AssignRelationships();

        Assert.True(row[1].AlreadySetRelationships);
        Assert.True(crowd.LogHas(LogLevel.Warning, " Infinite Loop detected"));
    }

    [Theory]
    [InlineData("none", false, "R")]
    [InlineData("L", false, "none")]
    [InlineData("R", false, "none")]
    [InlineData("L", true, "none")]
    public void Nobody_climbs_where_an_obstacle_hangs_within_a_rank_above(string blockedOver, bool trigger, string climber)
    {
        using var crowd = StoppedCrowd();
        var pair = crowd.Row("LR", 0f, 0);
        if (blockedOver != "none")
        {
            // The obstacle is centred 1.5 ranks up, in the space a climber would fill over L or
            // over R. Either one is enough to keep both on the floor, and a trigger blocks as
            // well.
            float x = blockedOver == "L" ? 0f : crowd.W;
            crowd.AddObstacle("Overhang", new Vector3(x, crowd.H * 1.5f, 0f), new Vector3(0.3f, 0.4f, 2f), trigger);
        }
        crowd.IdleFrames(1);
        crowd.Level.SetInputTarget(new Vector2(0f, 100f));

        pair[0].AssignRelationships();

        // SingleOrDefault throws if both have climbed, so this also checks that at most one did.
        var climbed = pair.Where(c => c.RankTarget == 1).Select(c => c.SceneObject.Name).SingleOrDefault() ?? "none";
        Assert.Equal(climber, climbed);
    }

    [Fact]
    public void Joining_along_the_row_below_never_joins_a_row_to_itself()
    {
        using var crowd = StoppedCrowd();
        var floor = crowd.Row("PQR", 0f, 0);
        var inRow = crowd.Spawn("Y", -crowd.W, 1);
        var end = crowd.Spawn("E", 0f, 1);
        end.SetNextTo(Dir.left, inRow);
        end.SetNextTo(Dir.down, floor[0]);
        var beyond = crowd.Spawn("Z", crowd.W, 1);
        beyond.SetNextTo(Dir.down, floor[1]);
        // Y stands left of E but is linked to R, the right end of the floor. Following the floor
        // from P past Q and R therefore leads back to Y, already the left end of this row, and
        // joining it after Z would close a ring.
        inRow.SetNextTo(Dir.down, floor[2]);
        TargetRank(crowd, 1);

        inRow.AssignRelationships();

        AssertRow(end, inRow, end, beyond);
        Assert.Null(inRow.GetNextTo(Dir.left));
        Assert.True(crowd.LogHas(LogLevel.Info, "new measure used"));
        Assert.DoesNotContain(crowd.Log.Lines, l => l.Message.Contains("Infinite Loop"));
    }
}
