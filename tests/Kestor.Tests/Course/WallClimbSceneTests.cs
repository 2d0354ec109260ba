using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Tests.Bodies;
using Kestor.Tests.Support;

namespace Kestor.Tests.Course;

/// <summary>Plain walls in a headless game: the crowd climbs onto what it runs into and stops at what it steers into.</summary>
public class WallClimbSceneTests
{
    private const float Rank = 1.85f;

    private static readonly Vector3 PlatformFoot = new(0f, 0f, 15f);

    /// <summary>One rank tall, across the whole road, deep enough for a climbing crowd to arrive on its top.</summary>
    private static readonly Vector3 PlatformSize = new(10f, Rank, 6f);

    public static TheoryData<string> Walls => [ObstacleTemplate.Name, BlockTemplate.Name];

    private static PlacedObject Wall(string template, Vector3 foot, Vector3 size) => template == ObstacleTemplate.Name
        ? new(ObstacleTemplate.Template, foot, default, new TemplateValues().With(ObstacleTemplate.Size, size).With(ObstacleTemplate.Deadly, false))
        : new(BlockTemplate.Template, foot, default, new TemplateValues().With(BlockTemplate.Size, size));

    private static string Places(IEnumerable<RevisedCharacter> crowd) =>
        string.Join(", ", crowd.Select(c => $"{c.SceneObject.Name} r{c.RankTarget} y{c.Transform.Position.Y:F2}"));

    /// <summary>Drags the input target up until the crowd stands two ranks tall, then lets the crowd rest.</summary>
    private static void StandTwoRanksTall(HeadlessGame game) => game.DragUpAndSettle(8, 2f);

    /// <summary>Everyone stands at their rank's height, on the shoulders of the one below or on the surface at <paramref name="floor"/>.</summary>
    private static void AssertStandingOnSomething(List<RevisedCharacter> crowd, float floor)
    {
        foreach (var c in crowd)
        {
            Assert.Equal(c.RankTarget * Rank, c.Transform.Position.Y, 0.001f);
            if (c.GetNextTo(Dir.down) is { } below)
                Assert.Equal(below.RankTarget + 1, c.RankTarget);
            else
                Assert.True(c.Transform.Position.Y == floor, $"{c.SceneObject.Name} stands on nothing at {Places([c])}");
        }
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_crowd_running_into_a_wall_one_rank_tall_climbs_onto_its_top_lifting_its_columns_and_steps_down_after_it(string template)
    {
        using var game = new GameBuilder().Starting(8).LongRoad().Placing(Wall(template, PlatformFoot, PlatformSize)).TestRun().Play();
        StandTwoRanksTall(game);
        var start = game.Crowd;
        Assert.Equal(1, start.Max(c => c.RankTarget));

        game.World.Press(270f, 488f);
        float frontFace = PlatformFoot.Z - PlatformSize.Z * 0.5f;
        float backFace = PlatformFoot.Z + PlatformSize.Z * 0.5f;
        Assert.True(game.FramesUntil(() => game.Level.zPosition > frontFace, 600), "the crowd never reached the platform");
        // Those at the bottom take the rank of the top they are in; whoever they carry goes up with them.
        Assert.Contains(game.Crowd, c => c.RankTarget == 2);
        Assert.All(game.Crowd.Where(c => c.GetNextTo(Dir.down) is not null), c => Assert.Equal(c.GetNextTo(Dir.down)!.RankTarget + 1, c.RankTarget));
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= backFace - 1f, 600), "the crowd never reached the platform's back");

        // On the top no one stands lower than it, and whoever stands on someone stands one rank above them.
        var onTop = game.Crowd;
        Assert.Equal(start.Count, onTop.Count);
        Assert.True(onTop.All(c => c.RankTarget >= 1 && c.Transform.Position.Y >= Rank - 0.001f), Places(onTop));
        AssertStandingOnSomething(onTop, Rank);

        Assert.True(game.FramesUntil(() => game.Level.zPosition >= backFace + 3f, 600), "the crowd never got past the platform");
        var after = game.Crowd;
        Assert.Equal(start.Count, after.Count);
        Assert.Contains(after, c => c.RankTarget == 0);
        AssertStandingOnSomething(after, 0f);
        game.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_crowd_running_into_a_platform_collects_the_characters_waiting_on_its_top(string template)
    {
        using var game = new GameBuilder().Starting(6).LongRoad().Placing(Wall(template, PlatformFoot, PlatformSize)).TestRun().Play();
        var waiting = new[]
        {
            game.PlaceWaiting("Waiting Left", new Vector3(-0.4f, Rank, PlatformFoot.Z + 1.5f)),
            game.PlaceWaiting("Waiting Right", new Vector3(0.4f, Rank, PlatformFoot.Z + 1.5f)),
        };
        game.World.Frame();
        Assert.All(waiting, w => Assert.Equal(1, w.RankTarget));

        game.Run();
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= PlatformFoot.Z + 2.5f, 600), "the crowd never crossed the platform");

        Assert.All(waiting, w => Assert.True(w.collected, $"{w.SceneObject.Name} was left waiting"));
        Assert.Equal(8, game.Crowd.Count);
        Assert.DoesNotContain(game.AllCharacters, c => c.LeftBehind);
        game.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_row_steered_into_the_side_of_a_wall_stops_with_its_end_touching_it(string template)
    {
        // A long wall two ranks tall beside the crowd, its left face at x 2, so the row stands level with it.
        using var game = new GameBuilder().Starting(4).LongRoad().Placing(Wall(template, new Vector3(3f, 0f, 20f), new Vector3(2f, 2f * Rank, 40f))).TestRun().Play();
        float w = RevisedGameControl.UnitSize.X;
        game.World.Press(270f, 480f);
        for (int i = 1; i <= 10; i++)
        {
            game.World.MoveTo(270f + i * 30f, 480f);
            game.World.Frame();
        }
        game.World.Seconds(2f);

        var row = game.Crowd;
        Assert.All(row, c => Assert.Equal(0, c.RankTarget));
        float rightEnd = row.Max(c => c.Transform.Position.X);
        Assert.Equal(2f - w * 0.5f, rightEnd, 0.01f);
        Assert.Equal(2f - w * 0.5f, row.Max(c => c.xMovementTarget), 0.01f);
        game.AssertNoErrors();
    }
}
