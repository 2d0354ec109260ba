/*
 * Plays levels on a headless game to check what a deadly block does to a crowd, and spawns one
 * block from its template to check its shape. The first test works out by its own geometry who
 * touches the block, frame by frame, and holds that set against the characters the game marks as
 * left behind. The second follows a crowd that is lost whole, from the failed level to the next
 * attempt. Both end by counting characters and physics bodies, so that anything left over from the
 * fallen shows.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Tests.Level;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.Bodies;

public class DeadlyBlockSceneTests
{
    /// <summary>Whether a character's body, standing where it stands now, overlaps a block on the road from its feet up.</summary>
    private static bool Touches(RevisedCharacter c, Vector3 blockFoot, Vector3 blockSize)
    {
        var p = c.Transform.Position;
        // Distance by which the centre lies outside the block along this axis, zero within its
        // half width. Together with dz it gives the gap to the nearest point of the rectangle, so
        // corners count as round.
        float dx = MathF.Max(MathF.Abs(p.X - blockFoot.X) - blockSize.X * 0.5f, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z - blockFoot.Z) - blockSize.Z * 0.5f, 0f);
        // The body is a circle of half the figure width, compared in squares to spare a root.
        // Height matters only at the feet: a character standing at or above the block's top does
        // not touch it.
        return dx * dx + dz * dz < CharacterTemplate.FigureWidth * CharacterTemplate.FigureWidth * 0.25f && p.Y < blockSize.Y;
    }

    [Fact]
    public void A_crowd_running_into_a_deadly_block_loses_exactly_those_who_touch_it_and_closes_ranks()
    {
        // Ten in a row from x −3.15 to 3.15; the block stands in the way of the three from 1.75 up.
        var blockFoot = new Vector3(3.25f, 0f, 15f);
        // Spans x 1.5 to 5, so the three at 1.75, 2.45 and 3.15 run straight into it, while the
        // next at 1.05 passes 0.45 clear unless closing ranks pulls it across.
        var blockSize = new Vector3(3.5f, 2f, 0.5f);
        using var game = new GameBuilder().Starting(10).LongRoad().Placing(HeadlessGame.Deadly(blockFoot, blockSize)).TestRun().Play();
        var start = game.Crowd;
        var touched = new HashSet<RevisedCharacter>();

        game.Run();
        while (game.Level.zPosition < 16f)
        {
            // A body that touches the block after a frame is knocked out by the next physics step.
            foreach (var c in game.Crowd)
            {
                if (Touches(c, blockFoot, blockSize))
                    touched.Add(c);
            }
            game.World.Frame();
        }
        game.World.Seconds(1f);

        var knockedOut = start.Where(c => c.LeftBehind).ToHashSet();
        // Set equality fails both ways: for someone knocked out without a touch and for someone
        // who touched and ran on.
        Assert.True(knockedOut.SetEquals(touched),
            $"knocked out: {string.Join(", ", knockedOut.Select(c => c.SceneObject.Name))}; touched: {string.Join(", ", touched.Select(c => c.SceneObject.Name))}");
        // Two empty sets would be equal too, so the count makes sure that the block was met at
        // all.
        Assert.InRange(knockedOut.Count, 3, 5);
        Assert.All(knockedOut, c =>
        {
            Assert.True(c.ragDolled);
            Assert.True(c.rootRBPos.Y < 0.6f, $"{c.SceneObject.Name} did not fall");
            Assert.InRange(c.rootRBPos.Z, 13f, 20f);
        });
        var survivors = start.Except(knockedOut).ToArray();
        Assert.Equal(survivors.OrderBy(c => c.SceneObject.Name), game.Crowd.OrderBy(c => c.SceneObject.Name));

        game.World.Seconds(1.5f);
        CrowdAssert.AssertLinksSymmetric(survivors);
        // The length is counted along the links, so it matches only if the gap has been closed
        // into a single row.
        Assert.Equal(survivors.Length, survivors[0].RankLength());
        var xs = survivors.Select(c => c.Transform.Position.X).Order().ToArray();
        for (int i = 1; i < xs.Length; i++)
            Assert.Equal(RevisedGameControl.UnitSize.X, xs[i] - xs[i - 1], 0.01f);
        Assert.Equal(0f, xs.Average(), 0.05f);

        Assert.True(game.FramesUntil(() => knockedOut.All(c => !c.IsAlive), 240), "the knocked-out characters were never removed");
        Assert.Equal(survivors.Length, game.AllCharacters.Count);
        // One body per survivor and two more: a limb still registered after its character's
        // removal would raise the count.
        Assert.Equal(survivors.Length + 2, game.Engine.Physics.BodyCount);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_level_whose_whole_crowd_runs_into_a_deadly_wall_is_lost_and_tried_again_afresh()
    {
        // The wall spans x −5 to 5, far wider than a row of four at 0.7 apart, so nobody can slip
        // past.
        using var game = new GameBuilder().Starting(4).LongRoad().Placing(HeadlessGame.Deadly(new Vector3(0f, 0f, 12f), new Vector3(10f, 3f, 0.5f))).TestRun().Play();
        game.Run();

        Assert.True(game.FramesUntil(() => !RevisedGameControl.LevelInProgress, 600), "the level went on without a crowd");

        Assert.Empty(game.Crowd);
        Assert.Contains(new AnalyticsEvent.Progression(ProgressionStatus.Fail, "level002", null), game.World.Analytics.Events);
        game.World.Seconds(1f + UIControl.uiSpeed);
        Assert.Equal(UIControl.failText, UIControl.inst!.topText!.Text);

        // Trying again unloads the level with its ragdolls still falling and brings a fresh crowd.
        game.Stop();
        game.World.Frame();
        game.World.Tap();
        Assert.True(game.FramesUntil(() => RevisedGameControl.LevelInProgress, 600), "the level was not tried again");
        Assert.Equal(4, game.Crowd.Count);
        Assert.Equal(4, game.AllCharacters.Count);
        Assert.Equal(4 + 2, game.Engine.Physics.BodyCount);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_level_file_places_deadly_blocks_by_name_with_their_size()
    {
        var registry = LevelTemplates.Create(CharacterTemplate.Create());
        var template = registry.Find(DeadlyBlockTemplate.Name);
        Assert.NotNull(template);

        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var block = game.Engine.Instantiate(template!.Spawn(new TemplateValues().With(DeadlyBlockTemplate.Size, new Vector3(3f, 2f, 1f))),
            new Vector3(0f, 0f, 50f), Quaternion.Identity);

        Assert.Equal(CharacterRigidbodyControl.DeadlyTag, block.Tag);
        Assert.Equal(GameLayers.Obstacle, block.Layer);
        var boxes = block.Components.OfType<BoxCollider>().ToArray();
        // The solid box comes first and the trigger second, both of the same size. Their centre at
        // half the height makes the block stand on its origin.
        Assert.Equal([false, true], boxes.Select(b => b.IsTrigger));
        Assert.All(boxes, b =>
        {
            Assert.Equal(new Vector3(3f, 2f, 1f), b.Size);
            Assert.Equal(new Vector3(0f, 1f, 0f), b.Center);
        });
        Assert.True(game.Engine.Physics.Raycast(new Vector3(0f, 1f, 45f), Vector3.UnitZ, 10f, RevisedGameControl.ObstacleLayer, out var hit));
        // The near face lies half the depth before the origin: 50 − 0.5 = 49.5.
        Assert.Equal(49.5f, hit.Point.Z, 0.01f);
    }
}
