/*
 * Checks the level's registry of characters by rank: filing and removing them, finding a support
 * or free shoulders, and finding neighbours and row heads on one rank. Each test builds a
 * crowd-only game, places characters by name, x and rank, then asks the level directly without
 * running a frame. Spawn leaves a character filed under its rank, while SpawnUnfiled leaves the
 * filing to the test. Results are read from returned characters, counts and logged warnings, and
 * links made with SetNextTo decide whose sides and shoulders are taken.
 */
using Kestor.Character;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Level;

public class RankRegistryTests
{
    [Fact]
    public void Characters_of_one_rank_share_one_record_in_the_order_they_joined()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.SpawnUnfiled("C", 0f, 5);
        var d = crowd.SpawnUnfiled("D", 1f, 5);
        // The rank is set by hand before filing, since AddToRank refuses a character whose
        // characterRank differs from the rank it is given.
        c.characterRank = 5;
        d.characterRank = 5;

        crowd.Level.AddToRank(5, c);
        crowd.Level.AddToRank(5, d);

        Assert.Equal([c, d], crowd.Level.AllCharactersList());
        Assert.Equal(2, crowd.Level.CountCollectedCharacters());
    }

    [Fact]
    public void A_character_filed_under_another_rank_than_its_own_is_refused_but_the_rank_is_made()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.SpawnUnfiled("C", 0f, 3);
        c.characterRank = 3;

        crowd.Level.AddToRank(2, c);

        Assert.True(crowd.LogHas(LogLevel.Warning, "C does not belong on 2 rank"));
        Assert.Empty(crowd.Level.AllCharactersList());
        // The lookup gives null for a rank without a record, so a non-null answer for D, which is
        // not filed itself, shows that the refused call still made rank 2.
        var d = crowd.SpawnUnfiled("D", 5f, 2);
        d.characterRank = 2;
        Assert.NotNull(crowd.Level.FindAllUnconnectedCharacters(d));
    }

    [Fact]
    public void Removing_from_a_rank_without_a_record_or_a_character_not_on_it_is_reported()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.Spawn("C", 0f, 1);
        // S is never filed, but C gives rank 1 a record. So the removal on rank 4 fails for want
        // of a record, and the one on rank 1 for want of the character; C stays listed, as neither
        // call names it on its own rank.
        var stranger = crowd.SpawnUnfiled("S", 0f, 1);

        crowd.Level.RemoveFromRank(4, c);
        crowd.Level.RemoveFromRank(1, stranger);

        Assert.True(crowd.LogHas(LogLevel.Warning, "Trying to remove C from a list that doesn't exist"));
        Assert.True(crowd.LogHas(LogLevel.Warning, "S could not be found on 1 rank"));
        Assert.Equal([c], crowd.Level.AllCharactersList());
    }

    [Fact]
    public void An_emptied_rank_no_longer_counts_but_still_answers()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.Spawn("C", 0f, 1);

        crowd.Level.RemoveFromRank(1, c);

        Assert.Equal(0, crowd.Level.CountCollectedCharacters());
        // Null would mean that the rank has no record, so the emptied record has to outlive its
        // last character.
        Assert.NotNull(crowd.Level.FindAllUnconnectedCharacters(c));
        Assert.False(crowd.LogHas(LogLevel.Warning, "Trying to look For Adjacent by C from a list that doesn't exist"));
    }

    [Fact]
    public void A_destroyed_crowd_member_no_longer_counts()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.Spawn("C", 0f, 0);
        crowd.Spawn("D", 1f, 0);

        // No RemoveFromRank is called: destroying the object has to take the character out of the
        // count by itself.
        crowd.Engine.DestroyImmediate(c.SceneObject);

        Assert.Equal(1, crowd.Level.CountCollectedCharacters());
    }

    [Fact]
    public void The_list_of_all_characters_is_a_copy()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        crowd.Spawn("C", 0f, 0);
        crowd.Spawn("D", 0f, 1);

        var all = crowd.Level.AllCharactersList();
        all.Clear();

        Assert.Equal(2, crowd.Level.AllCharactersList().Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_support_below_is_taken_from_the_highest_rank_that_has_one_whatever_the_registry_order(bool higherRankFirst)
    {
        using var crowd = new GameBuilder().CrowdOnly();
        RevisedCharacter low, high;
        if (higherRankFirst)
        {
            high = crowd.Spawn("High", 0.6f, 2);
            low = crowd.Spawn("Low", 0f, 1);
        }
        else
        {
            low = crowd.Spawn("Low", 0f, 1);
            high = crowd.Spawn("High", 0.6f, 2);
        }

        // Both characters are about 0.3 away from x 0.3, within reach, so only rank decides: from
        // rank 3 High on rank 2 wins, and from rank 2 only Low is below.
        Assert.Same(high, crowd.Level.CheckForCharacterBelowToStandOn(0.3f, 3, false));
        Assert.Same(low, crowd.Level.CheckForCharacterBelowToStandOn(0.3f, 2, false));
    }

    [Fact]
    public void Asking_only_the_rank_right_below_ignores_lower_ranks()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        crowd.Spawn("Low", 0f, 1);
        var gone = crowd.Spawn("Gone", 0f, 2);
        // Low is 0.3 away and would do as a support, so a null answer shows that the search ended
        // at the emptied rank 2 instead of going on down.
        crowd.Level.RemoveFromRank(2, gone);

        Assert.Null(crowd.Level.CheckForCharacterBelowToStandOn(0.3f, 3, true));
    }

    /// <summary>
    /// The bound is strict: with a unit width of 0.7, an offset of 0.35 is refused and 0.349 is
    /// accepted on either side.
    /// </summary>
    [Theory]
    [InlineData(0.35f, false)]
    [InlineData(0.349f, true)]
    [InlineData(-0.349f, true)]
    public void A_support_must_be_less_than_half_a_unit_width_away(float offset, bool found)
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.Spawn("C", 0f, 0);

        var support = crowd.Level.CheckForCharacterBelowToStandOn(offset, 1, false);

        Assert.Equal(found ? c : null, support);
    }

    [Fact]
    public void The_first_in_list_order_supports_when_one_rank_has_two_candidates()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var first = crowd.Spawn("First", 0.2f, 0);
        // Second is nearer, 0.1 against 0.2, yet First is returned: distance only admits a
        // candidate, and list order picks among those admitted.
        crowd.Spawn("Second", -0.1f, 0);

        Assert.Same(first, crowd.Level.CheckForCharacterBelowToStandOn(0f, 1, false));
    }

    [Fact]
    public void Free_shoulders_for_a_pushed_off_character_are_the_nearest_below_its_rank_or_else_the_lowest_elsewhere()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var carrier = crowd.Spawn("Carrier", 0f, 0);
        var far = crowd.Spawn("Far", -2.1f, 0);
        var near = crowd.Spawn("Near", 0.7f, 1);
        near.SetNextTo(Dir.down, carrier);
        var pushed = crowd.Spawn("Pushed", 0f, 2);

        // Carrier is right below but already carries Near, and Far is 2.1 away, which leaves Near
        // at 0.7.
        Assert.Same(near, crowd.Level.FindFreeShouldersToStandOn(0f, 2, pushed, pushed));

        // With OnFar on Far and Near on Carrier, rank 0 has no free shoulders left. Self and
        // OwnTop are the bottom and top of the column that is looking, so neither may be offered.
        // Near and OnFar are both free on rank 1, hence the check on the rank and not on one
        // character.
        far.SetNextTo(Dir.up, crowd.Spawn("OnFar", -2.1f, 1));
        var self = crowd.Spawn("Self", 0f, 1);
        var ownTop = crowd.Spawn("OwnTop", 0f, 2);
        ownTop.SetNextTo(Dir.down, self);
        crowd.Spawn("High", 0f, 3);

        // Nothing below rank 1 has free shoulders: the lowest that has them is rank 1, and not its own column.
        var place = crowd.Level.FindFreeShouldersToStandOn(0f, 1, self, ownTop);
        Assert.Equal(1, place!.RankTarget);
        Assert.NotSame(self, place);
    }

    /// <summary>
    /// The reach includes its end, unlike that of a support: 0.7 is found and 0.71 is not. At equal
    /// distance Second replaces First, while at 0.3 against 0.6 the nearer First stays.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f, "Second")]
    [InlineData(0.71f, 0.71f, "none")]
    [InlineData(0.3f, 0.6f, "First")]
    public void The_neighbour_to_add_on_the_right_is_the_nearest_within_a_unit_width_and_the_later_on_a_tie(float firstX, float secondX, string expected)
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var check = crowd.Spawn("Check", 0f, 0);
        crowd.Spawn("First", firstX, 0);
        crowd.Spawn("Second", secondX, 0);

        var found = crowd.Level.CheckForAdjacentCharacter(check, true);

        Assert.Equal(expected, found?.SceneObject.Name ?? "none");
    }

    [Fact]
    public void The_neighbour_to_add_is_free_on_its_facing_side()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var check = crowd.Spawn("Check", 0f, 0);
        var takenRight = crowd.Spawn("TakenRight", 0.5f, 0);
        // The holders stand 3 units off, out of reach, so they occupy a facing side without being
        // candidates themselves. On the left, TakenLeft at 0.3 is passed over for Free at 0.6.
        takenRight.SetNextTo(Dir.left, crowd.Spawn("HolderRight", 3f, 0));
        var takenLeft = crowd.Spawn("TakenLeft", -0.3f, 0);
        takenLeft.SetNextTo(Dir.right, crowd.Spawn("HolderLeft", -3f, 0));
        var free = crowd.Spawn("Free", -0.6f, 0);

        Assert.Null(crowd.Level.CheckForAdjacentCharacter(check, true));
        Assert.Same(free, crowd.Level.CheckForAdjacentCharacter(check, false));
    }

    [Fact]
    public void Looking_left_never_takes_a_character_already_in_the_row_and_says_so()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var check = crowd.Spawn("Check", 0f, 0);
        var end = crowd.Spawn("End", -0.3f, 0);
        // End is linked on the right of Check but stands to its left, so the search to the left
        // meets it. Adding it there too would close the row into a ring.
        check.SetNextTo(Dir.right, end);

        Assert.Null(crowd.Level.CheckForAdjacentCharacter(check, false));
        Assert.True(crowd.LogHas(LogLevel.Warning, "Circular rank averted"));
    }

    [Fact]
    public void Looking_for_neighbours_on_a_rank_without_a_record_is_reported()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.SpawnUnfiled("C", 0f, 0);
        // The lookup goes by characterRank, and rank 4 has no record. Each of the two calls
        // returns null and logs one warning, which makes the count of 2.
        c.characterRank = 4;

        Assert.Null(crowd.Level.CheckForAdjacentCharacter(c, true));
        Assert.Null(crowd.Level.FindAllUnconnectedCharacters(c));
        Assert.Equal(2, crowd.LogCount(LogLevel.Warning, "Trying to look For Adjacent by C from a list that doesn't exist"));
    }

    [Fact]
    public void The_unconnected_rows_nearby_are_the_row_heads_within_a_unit_width_of_the_row()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var alone = crowd.Spawn("Alone", 0f, 0);
        crowd.Spawn("LeftEdge", -0.7f, 0);
        crowd.Spawn("RightEdge", 0.7f, 0);
        crowd.Spawn("TooFar", 0.71f, 0);
        // Tail is within reach at 0.5 but has Head on its left, so it is no row head, and Head
        // itself is too far away at 2.
        var head = crowd.Spawn("Head", 2f, 0);
        var tail = crowd.Spawn("Tail", 0.5f, 0);
        tail.SetNextTo(Dir.left, head);
        crowd.Spawn("Above", 0f, 1);

        var heads = crowd.Level.FindAllUnconnectedCharacters(alone)!;

        Assert.Equal(["LeftEdge", "RightEdge"], heads.Select(c => c.SceneObject.Name));
    }
}
