/*
 * Checks that a finger held or pressed around the change between levels affects only the level it
 * belongs to. The tests drive a scripted finger against the whole game, then read the crowd's
 * target position and its distance along the road.
 */
using Kestor.Flow;
using Kestor.Tests.Support;

namespace Kestor.Tests.Flow;

public class TouchAcrossLevelsTests
{
    /// <summary>
    /// Covers the one-second delay before the message and its animation, after which a tap is
    /// accepted.
    /// </summary>
    private static void UntilMessageWaits(HeadlessGame game) => game.World.Seconds(1.6f);

    /// <summary>
    /// The finger is still down when the level ends and lifts 5 frames later. Neither that drag nor
    /// the tap on the message may reach the next level, so a second into play the target is still
    /// at 0 and the crowd has not moved.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_that_ends_under_a_held_finger_starts_the_next_one_centred_and_standing(bool victory)
    {
        using var game = new GameBuilder().LevelScenes(8).AtMainScene();
        game.UntilInProgress();
        game.World.Press(270, 480);
        game.World.Frame();
        game.World.DragTo(100, 480, 10);
        Assert.True(game.FoundLevel!.TargetPosition.X < -4f, "the drag did not steer");

        game.Control.levelOutcome(victory, 0);
        game.World.Frames(5);
        game.World.Release();
        UntilMessageWaits(game);
        game.World.Tap(270, 480);
        game.World.Frame();
        game.UntilInProgress();
        game.World.Seconds(1f);

        var level = game.FoundLevel!;
        Assert.Equal(0f, level.TargetPosition.X);
        Assert.Equal(0f, level.zPosition);
    }

    [Fact]
    public void A_press_in_the_frame_play_begins_starts_the_crowd_and_steers_it()
    {
        // The frame in which play begins is measured in a first game, so the test holds if the
        // blackout's length changes. That game is disposed before the second is built, as
        // LevelInProgress is static.
        int framesToPlay;
        using (var probe = new GameBuilder().LevelScenes(8).AtMainScene())
        {
            probe.UntilLoaded();
            framesToPlay = 0;
            while (!RevisedGameControl.LevelInProgress)
            {
                probe.World.Frame();
                framesToPlay++;
            }
        }
        using var game = new GameBuilder().LevelScenes(8).AtMainScene();
        game.UntilLoaded();
        // Stops one frame short, so that the press arrives in the very frame that starts play.
        game.World.Frames(framesToPlay - 1);
        game.World.Press(270, 480);
        game.World.Frame();
        Assert.True(RevisedGameControl.LevelInProgress);
        Assert.Single(game.Progressions);

        game.World.DragTo(370, 480, 5);
        game.World.Frames(30);

        Assert.True(game.FoundLevel!.zPosition > 0f, "the held finger did not start the crowd");
        // Sideways drag counts 20 pixels to a unit, so 100 pixels move the target by 5.
        Assert.Equal(5f, game.FoundLevel.TargetPosition.X, 3);
    }
}
