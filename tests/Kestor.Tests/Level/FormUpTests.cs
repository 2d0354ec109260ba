/*
 * Pins how a level lays its crowd out in rows stacked rank on rank: x targets, rank numbers and
 * neighbour links. Some tests let the game build form the starting crowd and read it back through
 * AllCharactersList; the others hand a list of their own to FormUpCharacters. List order decides
 * the place: on the default road a full crowd puts entry i in column i % 14 and rank i / 14, so
 * the tests name a position by its index.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Level;

public class FormUpTests
{
    [Fact]
    public void Ten_starting_characters_stand_in_one_centred_row_on_the_road()
    {
        using var crowd = new GameBuilder().Starting(10).Configure(l => l.startZPosition = 4f).CrowdOnly();

        var all = crowd.Level.AllCharactersList();

        Assert.Equal(Enumerable.Range(0, 10).Select(i => "Starter " + i), all.Select(c => c.SceneObject.Name));
        for (int i = 0; i < 10; i++)
        {
            // Ten places 0.7 apart span 6.3, so a row centred on x 0 starts at -3.15 and ends at
            // 3.15.
            Assert.Equal(-3.15f + 0.7f * i, all[i].XTarget, 4);
            Assert.Equal(new Vector3(all[i].XTarget, 0f, 4f), all[i].Transform.Position);
            Assert.True(all[i].collected);
        }
        AssertRanks(all, new int[10]);
        AssertRow(all[4], [.. all]);
        Assert.All(all, c => Assert.Null(c.GetNextTo(Dir.up)));
        AssertLinksSymmetric(all);
    }

    [Fact]
    public void Thirty_characters_fill_two_ranks_of_fourteen_and_two_on_top_at_the_left()
    {
        using var crowd = new GameBuilder().Starting(30).CrowdOnly();

        var all = crowd.Level.AllCharactersList();

        AssertRankCounts(crowd.Level, 14, 14, 2);
        // Full rows run from -4.9 to 4.2. Entries 28 and 29 take columns 0 and 1 and are not
        // centred over the row below.
        for (int i = 0; i < 30; i++)
            Assert.Equal(-4.9f + 0.7f * (i % 14), all[i].XTarget, 4);
        AssertRow(all[0], [.. all.Take(14)]);
        AssertRow(all[20], [.. all.Skip(14).Take(14)]);
        AssertRow(all[28], all[28], all[29]);
        for (int i = 14; i < 30; i++)
            Assert.Same(all[i - 14], all[i].GetNextTo(Dir.down));
        Assert.Null(all[13].GetNextTo(Dir.right));
        Assert.Null(all[29].GetNextTo(Dir.up));
        AssertLinksSymmetric(all);
    }

    [Fact]
    public void A_short_single_row_starts_where_the_levels_starting_row_would()
    {
        using var crowd = new GameBuilder().Starting(10).CrowdOnly();
        var three = new List<RevisedCharacter> { crowd.SpawnUnfiled("A", 3f, 2), crowd.SpawnUnfiled("B", 3f, 2), crowd.SpawnUnfiled("C", 3f, 2) };

        // Three members centred on their own would start at -0.7; the expected -3.15 is the start
        // of this level's row of ten.
        crowd.Level.FormUpCharacters(three, 1, false, true);

        Assert.Equal([-3.15f, -2.45f, -1.75f], three.Select(c => MathF.Round(c.XTarget, 4)));
        AssertRanks(three, 1, 1, 1);
        AssertRow(three[1], [.. three]);
        // With false as the third argument only targets, ranks and links change; the bodies stay
        // where they were spawned, on rank 2's height.
        Assert.All(three, c => Assert.Equal(new Vector3(3f, 2 * crowd.H, 0f), c.Transform.Position));
    }

    [Fact]
    public void Forming_up_a_formed_crowd_again_relinks_it_from_scratch()
    {
        using var crowd = new GameBuilder().Starting(5).CrowdOnly();
        var all = crowd.Level.AllCharactersList();
        // This stale upward link and the reversed list contradict the links already there, so any
        // link that survives the second forming shows up below.
        all[1].SetNextTo(Dir.up, all[3]);
        all.Reverse();

        crowd.Level.FormUpCharacters(all, 0, true, true);

        AssertRow(all[0], [.. all]);
        Assert.All(all, c => Assert.Null(c.GetNextTo(Dir.up)));
        AssertRanks(all, 0, 0, 0, 0, 0);
        AssertLinksSymmetric(all);
    }

    [Fact]
    public void A_crowd_of_five_hundred_with_members_destroyed_on_the_way_forms_up_without_linking_to_them()
    {
        using var crowd = new GameBuilder().Starting(500).CrowdOnly();
        var all = crowd.Level.AllCharactersList();
        var gone = new[] { all[3], all[17], all[250] };
        // The list is not refreshed afterwards, so forming up receives the three destroyed entries
        // too.
        foreach (var c in gone)
            crowd.Engine.DestroyImmediate(c.SceneObject);

        crowd.Level.FormUpCharacters(all, 0, true, true);

        var alive = all.Except(gone).ToList();
        AssertLinksSymmetric(alive);
        AssertNoCircles(alive);
        // Destroyed entries keep their places: 3 leaves a gap to the left of 4, and 18 still
        // stands on 4. Had the list been closed up, 4 would have 2 on its left and 18 would stand
        // on 2.
        Assert.Null(all[4].GetNextTo(Dir.left));
        Assert.Same(all[4], all[5].GetNextTo(Dir.left));
        Assert.Same(all[4], all[4 + 14].GetNextTo(Dir.down));
    }

    [Fact]
    public void A_road_narrower_than_one_character_forms_one_column_and_is_reported()
    {
        // A width of 0.3 is less than the 0.7 one place takes, so no whole column fits and the row
        // length has to be raised to one.
        using var crowd = new GameBuilder().Starting(3).Configure(l => l.levelRoadWidth = 0.3f).CrowdOnly();

        var all = crowd.Level.AllCharactersList();

        AssertRanks(all, 0, 1, 2);
        Assert.Same(all[0], all[1].GetNextTo(Dir.down));
        Assert.Same(all[1], all[2].GetNextTo(Dir.down));
        Assert.Contains(crowd.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("too narrow"));
    }
}
