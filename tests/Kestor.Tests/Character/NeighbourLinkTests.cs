/*
 * Checks the links that tie characters into rows and columns, and the queries that walk along
 * them. SetNextTo has to keep both ends in agreement: setting or clearing a link on one character
 * changes its partner, and anyone pushed out of a place loses the link too. The row queries for
 * end, length, average and centre follow the left and right links and must stop even if these run
 * in a circle. Most characters are spawned unfiled and linked by hand, so a test begins with just
 * the links it names.
 */
using Kestor.Character;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Character;

public class NeighbourLinkTests
{
    [Fact]
    public void Linking_right_to_the_character_below_moves_it_beside_and_frees_both_vertical_links()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 1);
        var b = crowd.SpawnUnfiled("B", 0f, 0);
        a.SetNextTo(Dir.down, b);

        // The two were linked vertically, and a pair may not be above and beside each other at
        // once, so the old link goes at both ends.
        a.SetNextTo(Dir.right, b);

        AssertLinks(a, left: null, right: b, up: null, down: null);
        AssertLinks(b, left: a, right: null, up: null, down: null);
    }

    [Fact]
    public void Linking_right_frees_the_old_right_neighbour_and_the_new_ones_old_left_neighbour()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        var b = crowd.SpawnUnfiled("B", 1f, 0);
        var c = crowd.SpawnUnfiled("C", 2f, 0);
        var d = crowd.SpawnUnfiled("D", 3f, 0);
        // Sets up two links to be displaced: A's right is C, and B's left is D. Joining A to B
        // must leave C and D with nobody.
        a.SetNextTo(Dir.right, c);
        d.SetNextTo(Dir.right, b);

        a.SetNextTo(Dir.right, b);

        AssertLinks(a, null, b, null, null);
        AssertLinks(b, a, null, null, null);
        AssertLinks(c, null, null, null, null);
        AssertLinks(d, null, null, null, null);
    }

    [Fact]
    public void Clearing_an_up_link_clears_the_down_link_back()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        var b = crowd.SpawnUnfiled("B", 0f, 1);
        a.SetNextTo(Dir.up, b);

        a.SetNextTo(Dir.up, null);

        AssertLinks(a, null, null, null, null);
        AssertLinks(b, null, null, null, null);
    }

    [Fact]
    public void Standing_next_to_oneself_is_refused_with_an_error_report()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        var b = crowd.SpawnUnfiled("B", 1f, 0);
        a.SetNextTo(Dir.right, b);

        // Refused before anything is changed, so the link to B on the other side survives.
        a.SetNextTo(Dir.left, a);

        Assert.True(crowd.LogHas(LogLevel.Error, "A is trying to stand left to itself"));
        AssertLinks(a, null, b, null, null);
        AssertLinks(b, a, null, null, null);
    }

    [Fact]
    public void Repeating_a_link_changes_and_reports_nothing()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        var b = crowd.SpawnUnfiled("B", 1f, 0);
        a.SetNextTo(Dir.right, b);
        int lines = crowd.Log.Lines.Count;

        a.SetNextTo(Dir.right, b);
        // States the same link from its other end, which counts as a repetition too.
        b.SetNextTo(Dir.left, a);

        Assert.Equal(lines, crowd.Log.Lines.Count);
        AssertLinks(a, null, b, null, null);
        AssertLinks(b, a, null, null, null);
    }

    [Fact]
    public void A_destroyed_neighbour_counts_as_no_neighbour()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        var b = crowd.SpawnUnfiled("B", 1f, 0);
        a.SetNextTo(Dir.right, b);

        // Destroyed without unlinking it first: the queries must treat the dead neighbour as
        // absent, not walk on to it.
        crowd.Engine.DestroyImmediate(b.SceneObject);

        Assert.Null(a.GetNextTo(Dir.right));
        Assert.Same(a, a.GetEndCharacter(true));
        Assert.Equal(1, a.RankLength());
    }

    [Fact]
    public void Any_sequence_of_link_changes_keeps_links_symmetric_and_single()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var cast = Enumerable.Range(0, 6).Select(i => crowd.SpawnUnfiled("C" + i, i, 0)).ToArray();
        // A fixed seed gives the same sequence on each run, so a failure can be repeated.
        var random = new Random(20240611);
        for (int step = 0; step < 3000; step++)
        {
            var s = cast[random.Next(cast.Length)];
            var d = (Dir)random.Next(4);
            // One value more than there are characters; the extra one stands for null, so about
            // one step in seven clears a link.
            int pick = random.Next(cast.Length + 1);
            var v = pick == cast.Length ? null : cast[pick];
            // Linking to oneself is refused, so the check below that the link took hold would not
            // apply.
            if (v == s)
                continue;

            s.SetNextTo(d, v);

            Assert.Same(v, s.GetNextTo(d));
            // Checked after every change, so a failure points at the step that broke the symmetry.
            AssertLinksSymmetric(cast);
        }
    }

    [Fact]
    public void A_character_alone_is_its_own_row()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 1.5f, 0);
        // Unlike the position of 1.5, so the two queries below show which value they read: the
        // average takes positions and the centre takes targets.
        a.XTarget = -2f;

        Assert.Same(a, a.GetEndCharacter(false));
        Assert.Same(a, a.GetEndCharacter(true));
        Assert.Equal(1, a.RankLength());
        Assert.Equal(1.5f, a.RankAverageXPos());
        Assert.Equal(-2f, a.XTargetRankCenter());
    }

    [Fact]
    public void Row_queries_walk_the_whole_row_from_any_member()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var row = crowd.Row("ABCD", -1f, 0);
        for (int i = 0; i < row.Length; i++)
            row[i].XTarget = i * 2f;

        Assert.Same(row[0], row[2].GetEndCharacter(false));
        Assert.Same(row[3], row[1].GetEndCharacter(true));
        Assert.Equal(4, row[3].RankLength());
        // Positions start at −1 and lie a unit apart, so their mean is one and a half units
        // further on.
        Assert.Equal(-1f + crowd.W * 1.5f, row[2].RankAverageXPos(), 5);
        // The targets 0, 2, 4 and 6 have their centre at 3.
        Assert.Equal(3f, row[0].XTargetRankCenter());
    }

    [Fact]
    public void The_end_of_a_row_of_52_is_found_after_51_links_with_a_warning()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var row = Enumerable.Range(0, 52).Select(i => crowd.SpawnUnfiled("R" + i, i * 0.1f, 0)).ToArray();
        for (int i = 1; i < row.Length; i++)
            row[i].SetNextTo(Dir.left, row[i - 1]);

        // The end is the right one although the walk warns: at this length the warning alone
        // doesn't mean a circle.
        Assert.Same(row[51], row[0].GetEndCharacter(true));
        Assert.True(crowd.LogHas(LogLevel.Warning, " Infinite Loop detected"));
    }

    public static TheoryData<string> RowWalks => ["end", "length", "average", "centre"];

    [Theory]
    [MemberData(nameof(RowWalks))]
    public void A_corrupt_circular_row_is_walked_a_bounded_number_of_times(string walk)
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        var b = crowd.SpawnUnfiled("B", 1f, 0);
        var c = crowd.SpawnUnfiled("C", 2f, 0);
        // Written straight into the array, past SetNextTo. Both directions agree with each other,
        // but the ring has no end, so nothing except a bound can stop a walk.
        a.isNextTo[(int)Dir.right] = b;
        b.isNextTo[(int)Dir.right] = c;
        c.isNextTo[(int)Dir.right] = a;
        a.isNextTo[(int)Dir.left] = c;
        b.isNextTo[(int)Dir.left] = a;
        c.isNextTo[(int)Dir.left] = b;

        switch (walk)
        {
            case "end":
                Assert.NotNull(b.GetEndCharacter(true));
                break;
            case "length":
                // Three characters are counted over and over until the bound of 200 ends the walk;
                // the result is the bound, not a true length.
                Assert.Equal(200, b.RankLength());
                break;
            case "average":
                // The positions are 0, 1 and 2, so a mean stays within them however often the ring
                // is gone round.
                Assert.InRange(b.RankAverageXPos(), 0f, 2f);
                break;
            default:
                Assert.True(float.IsFinite(b.XTargetRankCenter()));
                break;
        }
        Assert.Contains(crowd.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.EndsWith("Infinite Loop detected"));
    }

    [Fact]
    public void The_stamps_say_done_only_on_the_frame_they_were_set()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        Assert.False(a.AlreadySetRelationships);
        Assert.False(a.AlreadySetMovementTarget);

        a.RelationsSetOnThisFrame();
        Assert.True(a.AlreadySetRelationships);

        crowd.IdleFrames(1);
        // Nothing clears the stamp: it holds the number of the frame it was set on, and that no
        // longer matches once a frame has passed.
        Assert.False(a.AlreadySetRelationships);
        Assert.False(a.AlreadyDoneFrameMovement);
    }
}
