/*
 * Checks how a character's rank target ties in with the level's per-rank records, the links
 * between neighbours and the position the character heads for. Each test builds its own crowd,
 * calls a rank method directly and reads back ranks, links, lookups or positions. No test here
 * steps a frame itself, so a result comes straight from the call before it.
 */
using Kestor.Character;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Character;

public class RankTargetTests
{
    [Fact]
    public void Setting_the_rank_a_character_already_has_leaves_the_registry_alone()
    {
        // Both share rank 3, and the expected list is in spawn order, so taking A out and filing
        // it again behind B would show up as a changed order.
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.Spawn("A", 0f, 3);
        var b = crowd.Spawn("B", 1f, 3);

        a.SetRankTarget(3);

        Assert.Equal(["A", "B"], crowd.Level.AllCharactersList().Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_new_rank_moves_the_character_to_that_ranks_record()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.Spawn("A", 0f, 3);
        var b = crowd.Spawn("B", 1f, 3);

        a.SetRankTarget(4);

        Assert.Equal(4, a.debugRank);
        // The rank passed in is that of the one looking for a footing, and the answer stands one
        // lower: asking from 5 finds A on 4, asking from 4 finds B on 3. The null further down
        // shows that A has left its old record.
        Assert.Same(a, crowd.Level.CheckForCharacterBelowToStandOn(0f, 5, true));
        Assert.Same(b, crowd.Level.CheckForCharacterBelowToStandOn(1f, 4, true));
        Assert.Null(crowd.Level.CheckForCharacterBelowToStandOn(0f, 4, true));
    }

    [Fact]
    public void Shifting_a_column_moves_everyone_above_and_cuts_them_out_of_their_rows()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var column = crowd.Column("ABC", 0f, 0);
        var beside = crowd.Spawn("D", crowd.W, 1);
        beside.SetNextTo(Dir.left, column[1]);

        column[0].ModifyStackRankTarget(1);

        AssertRanks(column, 1, 2, 3);
        // The links are given in the order left, right, up, down. B keeps C above and A below but
        // loses D, which stays behind on rank 1 while B goes to 2.
        AssertLinks(column[1], null, null, column[2], column[0]);
        AssertLinks(beside, null, null, null, null);
    }

    [Fact]
    public void Shifting_a_column_by_nothing_touches_nothing()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var column = crowd.Column("AB", 0f, 0);
        var beside = crowd.Spawn("C", crowd.W, 1);
        beside.SetNextTo(Dir.left, column[1]);

        column[0].ModifyStackRankTarget(0);

        AssertRanks(column, 0, 1);
        AssertLinks(beside, column[1], null, null, null);
    }

    [Fact]
    public void Setting_a_column_rank_stacks_the_ones_above_on_the_following_ranks()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var column = crowd.Column("ABC", 0f, 0);

        column[0].SetStackRankTarget(2);

        AssertRanks(column, 2, 3, 4);
    }

    [Fact]
    public void Setting_a_column_to_the_rank_its_base_has_leaves_the_ones_above_as_they_are()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var column = crowd.Column("ABC", 0f, 2);
        // Leaves a gap on purpose: restacking from base rank 2 would put the third character on 4,
        // so a 7 that survives shows that an unchanged base rank ends the call early.
        column[2].SetRankTarget(7);

        column[0].SetStackRankTarget(2);

        AssertRanks(column, 2, 3, 7);
    }

    [Fact]
    public void A_character_without_a_rank_is_reported_and_counts_as_rank_0()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);

        Assert.Equal(0, a.RankTarget);
        Assert.True(crowd.LogHas(LogLevel.Error, "characterRank is null"));

        // The missing rank counts as 0, so adding 2 gives 2. The call also files the character,
        // which is why a lookup from rank 3 finds it.
        a.ModifyRankTarget(2);
        Assert.True(crowd.LogHas(LogLevel.Error, "Trying to modify null character rank"));
        Assert.Equal(2, a.characterRank);
        Assert.Same(a, crowd.Level.CheckForCharacterBelowToStandOn(0f, 3, true));
    }

    [Fact]
    public void Target_positions_follow_the_rank_the_x_target_and_the_crowd()
    {
        using var crowd = new GameBuilder().Configure(l => l.startZPosition = 12f).CrowdOnly();
        var a = crowd.Spawn("A", 0f, 2);
        a.XTarget = 1.5f;

        // X comes from XTarget, height is rank times H, and Z is the level's startZPosition. The
        // centre lies half of H above that.
        Assert.Equal(new System.Numerics.Vector3(1.5f, 2 * crowd.H, 12f), a.TargetPosOrigin);
        Assert.Equal(a.TargetPosOrigin + new System.Numerics.Vector3(0f, crowd.H * 0.5f, 0f), a.TargetPosCenter);
        Assert.Equal(2 * crowd.H, a.RankTargetOriginPos);

        a.TeleportToTargetPos();
        Assert.True(a.ReachedTargetPosition);
        Assert.True(a.ReachedCorrectRank);
    }

    [Fact]
    public void The_rank_is_reached_only_at_exactly_its_height()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.Spawn("A", 0f, 1);
        Assert.True(a.ReachedCorrectRank);

        var p = a.Transform.Position;
        // Moves the character up by the smallest step a float allows, so a comparison with any
        // tolerance would still pass as reached and fail the test.
        a.Transform.Position = p with { Y = MathF.BitIncrement(p.Y) };

        Assert.False(a.ReachedCorrectRank);
    }

    [Fact]
    public void A_waiting_character_snaps_down_onto_the_rank_of_its_height()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var a = crowd.SpawnUnfiled("A", 0f, 0);
        // A height of 2.1 ranks gives rank 2, and the character is then set down at exactly 2
        // times H. It gets a rank without entering the level's character list.
        a.Transform.Position = new System.Numerics.Vector3(0f, crowd.H * 2.1f, 0f);

        a.SetCollected(false);

        Assert.Equal(2, a.characterRank);
        Assert.Equal(crowd.H * 2, a.Transform.Position.Y);
        Assert.Empty(crowd.Level.AllCharactersList());
    }
}
