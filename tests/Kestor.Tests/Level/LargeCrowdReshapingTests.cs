using Kestor.Flow;
using Kestor.Level;
using Kestor.Tests.Support;
using static Kestor.Tests.Level.CrowdAssert;

namespace Kestor.Tests.Level;

/// <summary>
/// Crowds much wider than the road, reshaped by a scripted finger for a few thousand frames: dragged up tall,
/// swerved across the road and back while tall, and dragged down wide again, three times over. The crowd has
/// to stand as tall as the target asks and no taller, and come back to a wide block once dragged down.
/// </summary>
public class LargeCrowdReshapingTests
{
    /// <summary>Pixels the finger moves a frame while dragging the target up or down: 0.3 units of height.</summary>
    private const float DragPixelsPerFrame = 3f;

    /// <summary>Frames a drag up or down may take at most: the tallest target is about 50 frames away at that pace.</summary>
    private const int MaxDragFrames = 200;

    /// <summary>Pixels of drag per unit of target x.</summary>
    private const float PixelsPerUnitAcross = 20f;

    /// <summary>How far each swerve takes the target to a side, in units.</summary>
    private const float SwerveUnits = 3f;

    /// <summary>Frames of each swerve, and of the hold after a drag up and after a swerve.</summary>
    private const int DragFrames = 30;

    private const int HoldTallFrames = 240;

    private const int HoldSwerveFrames = 120;

    /// <summary>
    /// Ranks the tallest column may stand above the height the player asked for. One: a character pushed off
    /// where every column already stands as tall as the target asks takes the lowest free shoulders, on the
    /// target's own rank, and steps down again as soon as there is room beside it. One more: while the crowd
    /// steps down after a drag, the same can happen on the columns that have not come down yet.
    /// </summary>
    private const int TallestMargin = 2;

    /// <summary>
    /// Seconds of the player's recent asks the tallest column is held to: the crowd steps down one rank
    /// about every 22 frames per column, so a drag from the tallest target to the floor needs a few seconds.
    /// </summary>
    private const float AskMemorySeconds = 5f;

    /// <summary>Seconds after a drag down by which the crowd must be a wide block again.</summary>
    private const float BackToWideSeconds = 6f;

    /// <summary>The target ranks of the three drags up.</summary>
    private static readonly int[] TargetRanks = [4, 8, 15];

    private sealed class Run(HeadlessGame crowd, int size)
    {
        private readonly List<int> asked = [];

        public HeadlessGame Crowd { get; } = crowd;

        /// <summary>The top rank of the lowest block the road allows: as many per rank as fit across it.</summary>
        public int LowestBlockTop { get; } =
            (int)MathF.Ceiling((float)size / MathF.Floor(2f * RevisedGameControl.RoadWidth / crowd.W)) - 1;

        public int TargetRank => (int)MathF.Floor(Crowd.Level.TargetPosition.Y / Crowd.H);

        public int Tallest => Crowd.Level.AllCharactersList().Max(c => c.RankTarget);

        /// <summary>One frame, then every rule the crowd keeps.</summary>
        public void Frame()
        {
            Crowd.World.Frame();
            AssertCrowdStands(Crowd);
            asked.Add(TargetRank);
            int memory = (int)(AskMemorySeconds * 60f);
            int recentAsk = asked.Skip(Math.Max(0, asked.Count - memory)).Max();
            int allowed = Math.Max(recentAsk, LowestBlockTop) + TallestMargin;
            Assert.True(Tallest <= allowed,
                $"frame {Crowd.Engine.Time.FrameCount}: tallest column reaches rank {Tallest}, target asked at most rank {recentAsk} in the last {AskMemorySeconds} s");
        }

        public void Hold(int frames)
        {
            for (int i = 0; i < frames; i++)
                Frame();
        }

        public void Drag(float dx, float dy)
        {
            var from = Crowd.Engine.Pointer.Position;
            for (int i = 1; i <= DragFrames; i++)
            {
                Crowd.World.MoveTo(from.X + dx * i / DragFrames, from.Y + dy * i / DragFrames);
                Frame();
            }
        }

        /// <summary>Drags the finger up or down a few pixels a frame, as a player does, until the target is on <paramref name="rank"/>.</summary>
        public void DragToRank(int rank)
        {
            for (int frames = 0; TargetRank != rank; frames++)
            {
                Assert.True(frames < MaxDragFrames, $"the target did not reach rank {rank}");
                var at = Crowd.Engine.Pointer.Position;
                Crowd.World.MoveTo(at.X, at.Y + (rank > TargetRank ? DragPixelsPerFrame : -DragPixelsPerFrame));
                Frame();
            }
        }
    }

    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    public void A_big_crowd_reshaped_for_a_minute_stands_as_tall_as_asked_and_spreads_wide_again(int size)
    {
        using var crowd = new GameBuilder().Starting(size).BareRoad().CrowdOnly();
        crowd.World.Create("Input").AddComponent<RevisedPlayerInput>();
        crowd.World.Press(270, 300);
        var run = new Run(crowd, size);
        run.Frame();
        float swerve = SwerveUnits * PixelsPerUnitAcross;
        int reachedTallest = 0;

        foreach (int ranks in TargetRanks)
        {
            run.DragToRank(ranks);
            run.Hold(HoldTallFrames);
            reachedTallest = Math.Max(reachedTallest, run.Tallest);
            run.Drag(swerve, 0f);
            run.Hold(HoldSwerveFrames);
            run.Drag(-2f * swerve, 0f);
            run.Hold(HoldSwerveFrames);
            run.Drag(swerve, 0f);

            run.DragToRank(0);
            int frames = 0;
            while (run.Tallest > run.LowestBlockTop + 1)
            {
                Assert.True(frames < BackToWideSeconds * 60f,
                    $"{BackToWideSeconds} s after the drag down from rank {ranks} the tallest column still reaches rank {run.Tallest}");
                run.Frame();
                frames++;
            }
            run.Hold(HoldSwerveFrames);
        }

        Assert.True(reachedTallest >= TargetRanks[^1] - 4, $"the crowd only reached rank {reachedTallest} when asked for {TargetRanks[^1]}");
        Assert.Equal(size, crowd.Level.CountCollectedCharacters());
        Assert.DoesNotContain(crowd.Log.Lines, l => l.Message.Contains("Infinite Loop", StringComparison.OrdinalIgnoreCase));
    }
}
