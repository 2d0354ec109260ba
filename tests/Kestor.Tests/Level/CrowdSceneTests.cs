using System.Numerics;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Level;

/// <summary>
/// The whole crowd on a road: ten starting characters, the swerve input and a scripted finger. Every
/// frame of every test checks the crowd's standing rules: links symmetric, no position lost, and every
/// character that has arrived (at its x target and its rank's height) standing on something.
/// </summary>
public class CrowdSceneTests
{
    /// <summary>Pixels of upward drag per unit of target height.</summary>
    private const float PixelsPerUnitUp = 10f;

    /// <summary>
    /// Pixels of upward drag that take the target from the middle of a rank to the middle of the rank
    /// <paramref name="ranks"/> higher: each crossing into a rank snaps the target to that rank's middle,
    /// so every rank costs half a rank height of drag, and a quarter rank more keeps clear of the boundary.
    /// </summary>
    private static float PixelsForRanks(HeadlessGame crowd, int ranks) => (ranks + 0.5f) * 0.5f * crowd.H * PixelsPerUnitUp;

    /// <summary>Pixels of sideways drag per unit of target x.</summary>
    private const float PixelsPerUnitAcross = 20f;

    private static HeadlessGame Level10()
    {
        var crowd = new GameBuilder().Starting(10).BareRoad().CrowdOnly();
        crowd.World.Create("Input").AddComponent<RevisedPlayerInput>();
        crowd.World.Frame();
        return crowd;
    }

    /// <summary>Runs frames, checking the standing rules after each.</summary>
    private static void Run(HeadlessGame crowd, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            crowd.World.Frame();
            AssertCrowdStands(crowd);
        }
    }

    /// <summary>Drags the held finger by some pixels over some frames, checking the standing rules after each.</summary>
    private static void Drag(HeadlessGame crowd, float dx, float dy, int frames)
    {
        var from = crowd.Engine.Pointer.Position;
        for (int i = 1; i <= frames; i++)
        {
            crowd.World.MoveTo(from.X + dx * i / frames, from.Y + dy * i / frames);
            crowd.World.Frame();
            AssertCrowdStands(crowd);
        }
    }

    private static int TopRank(HeadlessGame crowd) => crowd.Level.AllCharactersList().Max(c => c.RankTarget);

    private static int TargetRank(HeadlessGame crowd) => (int)MathF.Floor(crowd.Level.TargetPosition.Y / crowd.H);

    private static bool Settled(HeadlessGame crowd) =>
        crowd.Level.AllCharactersList().All(c => c.ReachedCorrectRank && MathF.Abs(c.Transform.Position.X - c.XTarget) < 1e-4f);

    [Fact]
    public void The_crowd_starts_as_one_wide_rank_standing_on_the_road()
    {
        using var crowd = Level10();

        Run(crowd, 10);

        AssertRankCounts(crowd.Level, 10);
        Assert.True(Settled(crowd));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Dragging_up_stacks_the_crowd_into_columns_as_tall_as_the_target_asks(int ranksUp)
    {
        using var crowd = Level10();
        crowd.World.Press(270, 300);
        Run(crowd, 1);

        Drag(crowd, 0f, PixelsForRanks(crowd, ranksUp), 20);
        Run(crowd, 600);

        Assert.Equal(ranksUp, TargetRank(crowd));
        Assert.Equal(ranksUp, TopRank(crowd));
        Assert.True(Settled(crowd));
        Assert.Equal(10, crowd.Level.CountCollectedCharacters());
    }

    [Fact]
    public void Dragging_back_down_spreads_the_crowd_into_one_wide_rank_again()
    {
        using var crowd = Level10();
        crowd.World.Press(270, 300);
        Run(crowd, 1);
        Drag(crowd, 0f, PixelsForRanks(crowd, 3), 20);
        Run(crowd, 600);
        Assert.Equal(3, TopRank(crowd));

        Drag(crowd, 0f, -PixelsForRanks(crowd, 3), 20);
        Run(crowd, 900);

        AssertRankCounts(crowd.Level, 10);
        var row = crowd.Level.AllCharactersList().OrderBy(c => c.XTarget).ToArray();
        AssertRow(row[0], row);
        Assert.True(Settled(crowd));
    }

    [Fact]
    public void Dragging_sideways_moves_the_crowd_across_until_the_road_edge()
    {
        using var crowd = Level10();
        crowd.World.Press(270, 300);
        Run(crowd, 1);
        Drag(crowd, -1.5f * PixelsPerUnitAcross, 0f, 10);
        Run(crowd, 120);
        float left = crowd.Level.AllCharactersList().Min(c => c.Transform.Position.X);
        Assert.Equal(-4.65f, left, 3);

        Drag(crowd, 20f * PixelsPerUnitAcross, 0f, 20);
        Run(crowd, 240);

        float right = crowd.Level.AllCharactersList().Max(c => c.Transform.Position.X);
        Assert.Equal(RevisedGameControl.RoadWidth - crowd.W * 0.5f, right, 3);
        Assert.True(Settled(crowd));
    }

    [Fact]
    public void Dragging_sideways_into_a_wall_stops_the_crowd_against_it()
    {
        using var crowd = Level10();
        crowd.AddObstacle("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 2f * GameBuilder.RoadHalfLength));
        crowd.World.Press(270, 300);
        Run(crowd, 1);

        Drag(crowd, 3f * PixelsPerUnitAcross, 0f, 10);
        Run(crowd, 240);

        float right = crowd.Level.AllCharactersList().Max(c => c.Transform.Position.X);
        Assert.Equal(2.75f - crowd.W * 0.5f, right, 3);
    }

    [Fact]
    public void A_long_run_of_reshaping_keeps_every_character_standing_and_linked()
    {
        using var crowd = Level10();
        crowd.World.Press(270, 300);
        Run(crowd, 1);

        for (int round = 0; round < 4; round++)
        {
            Drag(crowd, 40f, PixelsForRanks(crowd, 2), 30);
            Run(crowd, 90);
            Drag(crowd, -80f, PixelsForRanks(crowd, 1), 30);
            Run(crowd, 90);
            Drag(crowd, 40f, -PixelsForRanks(crowd, 4), 30);
            Run(crowd, 90);
        }

        Assert.Equal(10, crowd.Level.CountCollectedCharacters());
        Assert.True(crowd.Level.zPosition > 20f);
        Assert.All(crowd.Level.AllCharactersList(), c => Assert.Equal(crowd.Level.zPosition, c.Transform.Position.Z));
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(20, 2)]
    [InlineData(30, 3)]
    [InlineData(50, 4)]
    public void Random_swerving_never_ties_the_crowd_in_circles_or_pushes_anyone_off_the_road(int size, int seed)
    {
        using var crowd = new GameBuilder().Starting(size).BareRoad().CrowdOnly();
        crowd.World.Create("Input").AddComponent<RevisedPlayerInput>();
        crowd.World.Press(270, 300);
        crowd.World.Frame();
        var random = new Random(seed);
        float edge = RevisedGameControl.RoadWidth - crowd.W * 0.5f + 1e-3f;

        for (int move = 0; move < 30; move++)
        {
            var from = crowd.Engine.Pointer.Position;
            float dx = random.Next(-120, 120);
            float dy = random.Next(-120, 120);
            int frames = random.Next(1, 40) + random.Next(0, 120);
            for (int i = 1; i <= frames; i++)
            {
                float t = Math.Min(1f, i / 30f);
                crowd.World.MoveTo(from.X + dx * t, from.Y + dy * t);
                crowd.World.Frame();
                var all = crowd.Level.AllCharactersList();
                AssertLinksSymmetric(all);
                AssertNoCircles(all);
                foreach (var c in all)
                    Assert.True(MathF.Abs(c.XTarget) <= edge, $"{c.SceneObject.Name} on rank {c.RankTarget} has x target {c.XTarget}");
            }
        }

        Assert.Equal(size, crowd.Level.CountCollectedCharacters());
        Assert.DoesNotContain(crowd.Log.Lines, l => l.Message.Contains("Infinite Loop", StringComparison.OrdinalIgnoreCase));
    }
}
