/*
 * Steps whole games through the end bounce and checks what the player would see, hear and score.
 * GameBuilder sets the crowd size and the road to the edge, RunToTakeOver returns the crowd from
 * the foot of the tower to its top, and the last member is the one that scores. From there the
 * tests follow one sequence: the tower builds, reaches the edge, tips, jumps, bounces off the
 * cart, lands and wins. Frame limits are written as 60 times a number of seconds, so a stalled
 * stage fails with a message instead of hanging.
 */
using System.Numerics;
using Kestor.Content.SetPieces;
using Kestor.Content.Sounds;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.SetPieces;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.SetPieces;

/// <summary>The end bounce played headless from the crowd's run-up to the next level.</summary>
public sealed class EndBounceSceneTests
{
    [Fact]
    public void A_crowd_of_ten_is_stacked_tipped_and_thrown_and_the_won_level_saves_and_starts_the_next()
    {
        using var game = new GameBuilder().Starting(10).ToTheEdge().LevelScenes(2).Play();
        var end = game.End;
        var level = game.Level;
        var crowd = game.RunToTakeOver();
        var top = crowd[^1];
        Assert.Equal(10, crowd.Count);
        // The take-over itself is worth 100 points, which is the base that the landing multiplies
        // later.
        Assert.Equal(100, level.levelScore);
        Assert.Contains(HapticPulse.Success, game.World.Haptics.Pulses);
        Assert.All(end.fountains, f => Assert.True(f!.IsPlaying));
        Assert.All(end.explosions, e => Assert.Equal(1, e!.PlayCount));

        // The tower stands on the centre line at the edge, one rank per character.
        Assert.True(game.FramesUntil(() => level.zPosition >= GameBuilder.EdgeZ, 60 * 10), "the crowd never reached the edge");
        float h = RevisedGameControl.UnitSize.Y;
        for (int i = 0; i < crowd.Count; i++)
            Assert.Equal(new Vector3(0f, h * i, GameBuilder.EdgeZ), crowd[i].Transform.Position);

        // It tips forward about the edge: the top swings forward and down on a circle round the pivot.
        game.World.Frames(30);
        var tipped = top.Transform.Position;
        Assert.True(tipped.Z > GameBuilder.EdgeZ + 0.5f, $"the tower has not tipped: top at {tipped}");
        // The tower turns as a rigid body about the edge at height 0, so the tenth member stays
        // nine unit heights from the pivot whatever the angle.
        Assert.Equal(h * 9, new Vector2(tipped.Y, tipped.Z - GameBuilder.EdgeZ).Length(), 3);
        Assert.False(top.ragDolled);

        Assert.True(game.FramesUntil(() => top.ragDolled, 60 * 5), "nobody jumped");
        Assert.True(top.scorer);
        Assert.False(top.bounced);
        // The boost is 12 plus 2 per character, so 32 for a crowd of ten.
        Assert.Equal(12f + 2f * 10, top.boostModFloat);
        // The nine below the top are already marked as bounced when the jump comes, while the top
        // still has its bounce ahead of it.
        Assert.All(crowd.Take(9), c => Assert.True(c.bounced && c.ragDolled));
        Assert.All(end.fountains, f => Assert.False(f!.IsPlaying));

        Assert.True(game.FramesUntil(() => top.bounced, 60 * 10), "the top character never bounced off the cart");
        Assert.True(game.UntilWon(), $"the level was never won; the scorer is at {top.rootRBPos}");
        float landing = top.zPositionOnEndObstacle;
        Assert.True(landing > GameBuilder.EdgeZ, $"the scorer landed at z {landing}");
        float multiplier = end.LandingMultiplier(landing);
        // The expected score is worked out from the actual landing point, so tuning the flight
        // does not break this check as long as score and landing agree.
        Assert.Equal(SetPieceEndBounce.MultipliedScore(100, multiplier), level.levelScore);
        Assert.Equal(level.levelScore, game.Completed!.Value);
        Assert.Equal("level002", game.Completed.Name);
        Assert.False(top.scorer);
        Assert.True(end.sprinkler!.IsPlaying);
        var bank = SoundBank.Shared;
        var played = game.World.Audio.Plays.Select(p => p.Clip).ToList();
        // This has to come before the order check: IndexOf gives -1 for a clip that was not
        // played, which would pass as earlier than the others.
        Assert.All([bank.SetPieceStart, bank.Jump, bank.Bounce], clip => Assert.Contains(clip, played));
        Assert.True(played.IndexOf(bank.SetPieceStart) < played.IndexOf(bank.Jump) && played.IndexOf(bank.Jump) < played.IndexOf(bank.Bounce),
            "the start, jump and bounce sounds play in turn");

        // Every pad it passed is lit; the pads well beyond it are not.
        float reached = top.rootRBPos.Z;
        Assert.All(end.landingPads.Where(p => p!.Transform.Position.Z <= reached), p => Assert.True(p!.collected));
        // Pads that begin within one pad length past the body are left unchecked, since the body
        // may or may not have touched the next one.
        Assert.All(end.landingPads.Where(p => p!.Transform.Position.Z > reached + end.landingPadZSize), p => Assert.False(p!.collected));
        Assert.False(end.endLandingPad!.collected);

        game.World.Release();
        game.World.Seconds(1.6f);
        // The win text and stinger are checked before the tap, because the tap is what leads on to
        // the next level.
        Assert.Equal(UIControl.winText, UIControl.inst!.topText!.Text);
        Assert.Contains(bank.VictoryStinger, game.World.Audio.Plays.Select(p => p.Clip));
        game.World.Tap();
        Assert.True(game.FramesUntil(() => LevelManager.SceneLoaded && game.Engine.Scenes.ActiveScene.BuildIndex == 3 && RevisedGameControl.LevelInProgress,
            60 * 5), "the next level never started");
        Assert.Equal(3, game.SavedLevel);
        // The new level is read through the static property, as the local variable still refers to
        // the level that was won.
        Assert.Equal(0, RevisedGameControl.CurrentLevel!.levelScore);
        game.AssertNoErrors();
    }

    /// <summary>
    /// The camera offset grows by 1.85 up and 0.5 back per character, from a base of 3.85 and -0.5.
    /// For ten that gives 3.85 + 18.5 = 22.35 and -0.5 - 5 = -5.5.
    /// </summary>
    [Theory]
    [InlineData(1, 5.7f, -1f)]
    [InlineData(5, 13.1f, -3f)]
    [InlineData(10, 22.35f, -5.5f)]
    public void The_take_over_shows_plus_100_and_frames_the_whole_tower_and_the_jump_pulls_in_behind_the_top(int size, float offsetY, float offsetZ)
    {
        using var game = new GameBuilder().Starting(size).ToTheEdge().Play();
        var rig = game.Rig;
        var crowd = game.RunToTakeOver();

        var riser = Assert.Single(game.Engine.Components.OfType<ScoreRiser>(), r => r.IsAlive && r.riserText?.Text == "+100");
        Assert.Equal(128f, riser.riserText!.FontSize);
        Assert.Equal(100, game.Level.levelScore);
        AssertNear(new Vector3(0f, offsetY, offsetZ), rig.newOffsetPosition, 1e-4f);
        Assert.Equal(GameMath.Euler(60f, 0f, 0f), rig.newRotation);

        var top = crowd[^1];
        Assert.True(game.FramesUntil(() => top.ragDolled, 60 * 15), "nobody jumped");
        // Once the top jumps the offset is the same for the three crowd sizes, since the camera
        // now follows one character and not a tower.
        Assert.Equal(new Vector3(0f, 6f, -3f), rig.newOffsetPosition);
        Assert.Equal(GameMath.Euler(54f, 0f, 0f), rig.newRotation);
        // The body is in flight by now, so the target is allowed to differ from it by half a unit.
        AssertNear(top.rootRBPos, rig.newTargetPosition, 0.5f);
    }

    [Fact]
    public void The_scorer_s_landing_on_a_pad_gives_one_heavy_pulse_of_its_own()
    {
        using var game = new GameBuilder().Starting(10).ToTheEdge().Play();
        var top = game.RunToTakeOver()[^1];
        var pulses = game.World.Haptics.Pulses;
        int Heavy() => pulses.Count(p => p == HapticPulse.Heavy);

        // Every jump and the scorer's bounce thump too; the landing adds one more, in its frame or the next.
        int beforeLanding = 0;
        Assert.True(game.FramesUntil(() =>
        {
            // The count is refreshed while the scorer is still in the air, so it keeps the value
            // from the last frame before the landing.
            if (!top.landed)
                beforeLanding = Heavy();
            return top.landed;
        }, 60 * 15), $"the scorer never landed; it is at {top.rootRBPos}");
        Assert.True(top.bounced);
        // Ten jumps and the scorer's one bounce make eleven.
        Assert.Equal(11, beforeLanding);
        game.World.Frame();
        Assert.Equal(beforeLanding + 1, Heavy());

        Assert.True(game.UntilWon());
        // The count is unchanged after the win, so neither scoring nor further contact with the
        // pads pulses again.
        Assert.Equal(beforeLanding + 1, Heavy());
    }

    [Fact]
    public void A_member_knocked_out_while_the_tower_builds_is_left_to_fall_and_those_above_close_up()
    {
        using var game = new GameBuilder().Starting(6).ToTheEdge().LevelScenes(2).Play();
        var level = game.Level;
        var crowd = game.RunToTakeOver();
        // Ten frames in, the tower is still being built, so the loss has to be handled midway and
        // not at the take-over.
        game.World.Frames(10);
        var knocked = crowd[2];
        knocked.RagdollAndLeave(Vector3.UnitX, true);

        Assert.True(game.FramesUntil(() => level.zPosition >= GameBuilder.EdgeZ, 60 * 10), "the crowd never reached the edge");
        float h = RevisedGameControl.UnitSize.Y;
        // The ranks are counted without the knocked-out member: the character that was at index 3
        // must now stand at height 2h.
        var tower = crowd.Where(c => c != knocked).ToList();
        for (int i = 0; i < tower.Count; i++)
            Assert.Equal(new Vector3(0f, h * i, GameBuilder.EdgeZ), tower[i].Transform.Position);
        Assert.True(knocked.rootRBPos.Y < h, $"the knocked-out member is held up in the tower at {knocked.rootRBPos}");

        Assert.True(game.FramesUntil(() => crowd[^1].ragDolled, 60 * 5), "nobody jumped");
        // The scorer at the top is left out because its bounce comes after the jump.
        Assert.All(tower.SkipLast(1), c => Assert.True(c.bounced));
        Assert.False(knocked.bounced);
    }

    /// <summary>
    /// A lone character has place 0 in the tower, for which the jump push is zero, so it simply
    /// topples off the edge. Its boost is 12 + 2 = 14.
    /// </summary>
    [Fact]
    public void A_crowd_of_one_is_foot_and_top_falls_without_a_push_and_scores_where_it_lands()
    {
        using var game = new GameBuilder().Starting(1).ToTheEdge().Play();
        var end = game.End;
        var top = Assert.Single(game.RunToTakeOver());

        Assert.True(game.FramesUntil(() => top.ragDolled, 60 * 15), "the lone character never jumped");
        Assert.True(top.scorer);
        Assert.Equal(12f + 2f, top.boostModFloat);
        Assert.True(game.UntilWon(), $"the level was never won; the scorer is at {top.rootRBPos}");

        float landing = top.zPositionOnEndObstacle;
        Assert.True(top.landed);
        // The lower bound is one pad length behind the edge, so a landing on pad -1, which lowers
        // the score, is accepted.
        Assert.InRange(landing, GameBuilder.EdgeZ - 15f, top.rootRBPos.Z + 2f);
        Assert.Equal(SetPieceEndBounce.MultipliedScore(100, end.LandingMultiplier(landing)), game.Level.levelScore);
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void Once_scored_the_scorer_comes_to_rest_on_the_strip_by_the_pad_that_scored_it(int crowd)
    {
        using var game = new GameBuilder().Starting(crowd).ToTheEdge().Play();
        var end = game.End;
        var top = game.RunToTakeOver()[^1];
        Assert.True(game.UntilWon(), $"the level was never won; the scorer is at {top.rootRBPos}");
        // Kept from the moment of the win, to measure how far the body rolls in the two seconds
        // that follow.
        var scored = top.rootRBPos;

        game.World.Seconds(2f);

        var rest = top.rootRBPos;
        float padY = end.landingPads[0]!.Transform.Position.Y;
        Assert.True(new Vector2(rest.X - scored.X, rest.Z - scored.Z).Length() < 4f, $"scored at {scored}, rolled on to {rest}");
        // The strip is centred on x 0, so half its width on either side marks where the body would
        // roll off.
        Assert.InRange(rest.X, -LandingPadTemplate.Width / 2f, LandingPadTemplate.Width / 2f);
        Assert.True(rest.Y > padY - 0.5f, $"the scorer fell off the strip: {rest}, pads at y {padY}");

        // The win message shows over the middle of the picture: the scorer is seen from a step back, below it.
        var seen = game.Engine.MainCamera!.WorldToViewportPoint(rest);
        Assert.True(seen.Z > 8f && seen.X is > 0.3f and < 0.7f && seen.Y is > 0.1f and < 0.38f, $"the scorer shows at {seen} in the win view");
    }

    [Fact]
    public void A_scorer_that_flies_past_a_short_strip_still_ends_the_level_within_seconds_with_the_end_pad_s_multiplier()
    {
        // A length of 30 leaves two pads from the edge onward, too short a strip for the flight of
        // a crowd of ten.
        using var game = new GameBuilder().Starting(10).ToTheEdge(v => v.With(EndBounceTemplate.LandingPadTotalLength, 30f)).Play();
        var end = game.End;
        var top = game.RunToTakeOver()[^1];
        Assert.True(game.FramesUntil(() => top.ragDolled, 60 * 15), "nobody jumped");
        float jumpedAt = game.Engine.Time.Now;

        Assert.True(game.UntilWon(60 * 10), $"the level never ended; the scorer is at {top.rootRBPos}");

        // No pad was touched, so the win cannot have come from a landing.
        Assert.False(top.landed);
        // Timed from the jump, this is tighter than the ten seconds of frames allowed above.
        Assert.InRange(game.Engine.Time.Now - jumpedAt, 0f, 8f);
        // The end pad of a two-pad strip multiplies by 1.2: 100 becomes 121, rounded up from the float product.
        Assert.Equal(121, game.Level.levelScore);
        Assert.Equal(121, game.Completed!.Value);
        Assert.True(end.endLandingPad!.collected, "the scorer passed over every pad");
        game.AssertNoErrors();
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// one by one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float within) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");
}
