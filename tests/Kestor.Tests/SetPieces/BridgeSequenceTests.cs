/*
 * Plays whole levels without a display to follow a bridge from take-over to hand-back. Once the
 * crowd reaches the bridge's start, its first five members form a column, the column tips across
 * the gap, and whoever is left runs over it, regroups at the end line and returns to the player.
 * Level writes the JSON that GameBuilder loads, and the tests then step frames until the crowd's z
 * or the take-over flag reaches the moment to check. AnimOf and LoadOf read the poses back from
 * the animator's parameters.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Animation;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.SetPieces;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.SetPieces;

public class BridgeSequenceTests
{
    /// <summary>
    /// These repeat the numbers written into the level text below and must change together with
    /// them. The gap is 9.25 long, five unit heights of 1.85.
    /// </summary>
    private const float GapStartZ = 40f;
    private const float EndZ = 60f;
    private const float GapEndZ = 49.25f;

    /// <summary>Where the column must stand: one second of running before the gap.</summary>
    private const float TargetZ = GapStartZ - 5f;

    /// <summary>A road broken by a gap of five unit heights, and a bridge of five over it.</summary>
    private static string Level(int crowd, string level = "", string bridge = "") => $$"""
        {
          "level": { "startingCharacters": {{crowd}} {{level}} },
          "objects": [
            { "template": "Road", "position": [0, 0, -20], "fields": { "length": 60 } },
            { "template": "Road", "position": [0, 0, 49.25], "fields": { "length": 200 } },
            { "template": "Bridge", "position": [0, 0, 0], "fields": {
              "startZ": 20, "gapStartZ": 40, "gapEndZ": 49.25, "endZ": 60, "bridgeLength": 5 {{bridge}} } }
          ]
        }
        """;

    /// <summary>
    /// A riser whose text is missing is passed over, and one that is no longer alive does not
    /// count.
    /// </summary>
    private static int Risers(HeadlessGame game, string text) =>
        game.Engine.Components.OfType<ScoreRiser>().Count(r => r.IsAlive && r.riserText?.Text == text);

    [Fact]
    public void A_crowd_of_exactly_the_bridge_s_length_forms_the_column_tips_it_and_falls_losing_the_level()
    {
        using var game = new GameBuilder().FromText(Level(5)).TestRun().Play();
        // The list is taken before the run, so the column's members stay reachable by index after
        // they have left the crowd.
        var crowd = game.Crowd;
        game.Run();

        Assert.True(game.FramesUntil(() => game.Level.setPieceTakeOver, 600));
        // The score is already counted at the take-over, while the "+25" riser waits for a
        // crossing. With nobody left to cross, the riser must never appear, yet the score stays at
        // 25.
        Assert.Equal(25, game.Level.levelScore);
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= TargetZ, 600));
        for (int i = 0; i < 5; i++)
            Assert.Equal(1.85f * i, crowd[i].Transform.Position.Y, 3);

        Assert.True(game.FramesUntil(() => !RevisedGameControl.LevelInProgress, 120));
        // The run ends exactly at the gap's edge: nobody remains to carry the crowd's position
        // across.
        Assert.Equal(GapStartZ, game.Level.zPosition);
        Assert.All(crowd, c => Assert.True(c.ragDolled && c.LeftBehind));
        Assert.True(game.Level.setPieceTakeOver);
        Assert.Equal(0, Risers(game, "+25"));
        Assert.Equal(25, game.Level.levelScore);
        game.World.Seconds(1.2f);
        Assert.Equal(UIControl.failText, game.Find<UIControl>().topText!.Text);
    }

    [Fact]
    public void One_more_character_crosses_the_bridge_regroups_on_the_far_side_and_is_handed_back()
    {
        using var game = new GameBuilder().FromText(Level(6)).TestRun().Play();
        var crowd = game.Crowd;
        var bridge = game.Find<SetPieceBridge>();
        game.Run();

        Assert.True(game.FramesUntil(() => game.Level.setPieceTakeOver, 600));
        Assert.Equal(25, game.Level.levelScore);
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= GapStartZ, 600));
        // The column is checked one frame after the crowd reaches the edge.
        game.World.Frame();
        // The column lies flat across the gap, foot on its edge, one unit height per character.
        for (int i = 0; i < 5; i++)
        {
            var p = crowd[i].Transform.Position;
            Assert.Equal(0f, p.Y, 2);
            Assert.Equal(GapStartZ + 1.85f * i, p.Z, 2);
            // The character's own up direction must have lost its vertical part, which means it is
            // lying down and not just placed at ground height.
            Assert.Equal(0f, Vector3.Transform(Vector3.UnitY, crowd[i].Transform.Rotation).Y, 2);
            Assert.True(crowd[i].LeftBehind);
        }
        Assert.Equal(1, Risers(game, "+25"));
        Assert.Equal(HapticPulse.Success, game.World.Haptics.Pulses[^1]);
        Assert.All(bridge.explosions, e => Assert.Equal(1, e!.PlayCount));
        Assert.All(bridge.fountains, e => Assert.True(e!.IsPlaying));

        Assert.True(game.FramesUntil(() => !game.Level.setPieceTakeOver, 900));
        var crosser = crowd[5];
        Assert.Equal([crosser], game.Crowd);
        // The position must match exactly, so the crosser is fully settled on its target before
        // the player gets control. The target point's height of 0.925 is half a unit height.
        Assert.Equal(new Vector3(crosser.XTarget, 0f, EndZ), crosser.Transform.Position);
        Assert.Equal(0, crosser.RankTarget);
        Assert.Equal(new Vector3(0f, 0.925f, EndZ), game.Level.TargetPosition);
        Assert.All(bridge.fountains, e => Assert.False(e!.IsPlaying));
        Assert.True(RevisedGameControl.LevelInProgress);

        // Handed back: the player's finger runs the crowd on again.
        game.World.Seconds(1f);
        Assert.True(game.Level.zPosition > EndZ + 1f);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_column_stands_on_the_centre_line_ahead_of_the_crowd_and_the_rest_wait_in_single_file_behind()
    {
        // A bridge that never tips keeps everybody where the forming put them.
        using var game = new GameBuilder().FromText(Level(7, bridge: """, "bridgeFallSpeedCurve": [[0, 0], [1, 0]]""")).TestRun().Play();
        var crowd = game.Crowd;
        game.Run();

        Assert.True(game.FramesUntil(() => game.Level.zPosition >= TargetZ, 900));
        game.World.Frame();
        float z = game.Level.zPosition;
        // The crowd may already have passed the waiting line by a little, so z is only bounded
        // here, and the file behind the column is measured from the actual z.
        Assert.InRange(z, TargetZ, GapStartZ - 0.01f);
        for (int i = 0; i < 5; i++)
            Assert.Equal(new Vector3(0f, 1.85f * i, TargetZ + 5f), crowd[i].Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, z), crowd[5].Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, z - 0.7f), crowd[6].Transform.Position);
        Assert.Equal(CharacterAnimatorControl.Animation.StandOnOneArmsUp, AnimOf(crowd[4]));
    }

    [Fact]
    public void A_crowd_too_slow_to_settle_is_put_in_place_and_handed_back_ten_seconds_after_the_end_line()
    {
        // At a lateral speed of 0.05 the 25 survivors cannot reach their places in time, so only
        // the time limit can end the take-over.
        using var game = new GameBuilder().FromText(Level(30, level: """, "levelLateralSpeed": 0.05""")).TestRun().Play();
        game.Run();

        Assert.True(game.FramesUntil(() => game.Level.setPieceTakeOver && game.Level.zPosition >= EndZ, 4000));
        float reached = game.World.Time.Now;
        Assert.True(game.FramesUntil(() => !game.Level.setPieceTakeOver, 1200));
        // The limit is counted from the frame that reached the end line. Two frames of slack allow
        // for the steps at which the start and the end are noticed.
        Assert.InRange(game.World.Time.Now - reached, 10f, 10f + 2f / 60f);
        Assert.All(game.Crowd, c => Assert.Equal(new Vector3(c.XTarget, c.RankTargetOriginPos, EndZ), c.Transform.Position));
        Assert.Equal(25, game.Crowd.Count);
    }

    [Fact]
    public void A_crowd_that_starts_past_the_take_over_line_is_taken_over_whole_once_the_level_plays()
    {
        // The crowd starts at 25, past the bridge's start at 20. The test never calls Run, so the
        // bridge has to take the crowd over and bring it across by itself.
        using var game = new GameBuilder().FromText(Level(8, level: """, "startZPosition": 25""")).TestRun().Play();

        Assert.True(game.Level.setPieceTakeOver);
        Assert.True(RevisedGameControl.LevelInProgress);
        Assert.Equal(8, game.Crowd.Count);
        Assert.True(game.FramesUntil(() => !game.Level.setPieceTakeOver, 900));
        Assert.Equal(3, game.Crowd.Count);
        Assert.True(RevisedGameControl.LevelInProgress);
    }

    /// <summary>
    /// The gap of 9.25 is five unit heights; four would span 7.4 and six 11.1, so only 5 goes
    /// unreported. The length is kept as given, and the signs show it even when it does not fit.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_bridge_length_that_does_not_fit_the_gap_is_reported_and_the_layout_goes_on(int length, bool reported)
    {
        // The replacement looks for the exact text in Level, so changing the spacing there would
        // leave the length at 5.
        using var game = new GameBuilder().FromText(Level(3).Replace("\"bridgeLength\": 5", $"\"bridgeLength\": {length}")).TestRun().Play();
        var bridge = game.Find<SetPieceBridge>();

        Assert.Equal(reported, game.World.Log.Contains(LogLevel.Warning, "Bridge Check bridge length is correct"));
        var reports = game.World.Analytics.Events.OfType<AnalyticsEvent.Error>().Where(e => e.Text.Contains("Check bridge length")).ToList();
        Assert.Equal(reported ? 1 : 0, reports.Count);
        Assert.All(reports, r => Assert.Equal((ErrorSeverity.Warning, true), (r.Severity, r.Text.StartsWith("Bridge (SetPieceBridge) Check bridge length is correct level2", StringComparison.Ordinal))));
        Assert.Equal(length, bridge.bridgeLength);
        Assert.All(bridge.instantiatedSigns, s => Assert.Equal(length.ToString(), s!.numberText!.Text));
    }

    /// <summary>
    /// Over two seconds, moving from x -4 to 0 needs 2 and climbing 7.4 needs 3.7. Going from x 4
    /// to 0 or down from 7.4 is a negative need and loses to the others. In the last row the way
    /// from z 10 to the edge at 40 is 30 units, hence 15.
    /// </summary>
    [Theory]
    [InlineData(-4f, 0f, 45f, 0f, 0f, 2f)]
    [InlineData(4f, 0f, 45f, 0f, 0f, 0f)]
    [InlineData(0f, 7.4f, 45f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 45f, 0f, 7.4f, 3.7f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 15f)]
    public void The_forming_speed_is_the_largest_signed_need_over_the_time_left_and_never_below_the_frame_s_step(
        float px, float py, float pz, float sx, float sy, float expected)
    {
        using var game = new GameBuilder().FromText(Level(1)).TestRun().Play();
        var bridge = game.Find<SetPieceBridge>();
        var c = game.Crowd[0];
        c.Transform.Position = new Vector3(px, py, pz);

        // The crowd stands at z 0: ten units at 5 per second leave two seconds.
        float speed = bridge.CalculateMinLateralSpeed(10f, [c], [new Vector3(sx, sy, 5f)]);

        // Where the expected need is 0, the frame's own step is the floor, so those rows compare
        // against that.
        Assert.Equal(MathF.Max(expected, RevisedGameControl.LateralFrameSpeed), speed, 4);
    }

    [Fact]
    public void While_the_column_forms_the_camera_follows_the_crowd_in_its_standard_framing_and_each_role_holds_its_pose()
    {
        using var game = new GameBuilder().FromText(Level(8)).TestRun().Play();
        var crowd = game.Crowd;
        var bridge = game.Find<SetPieceBridge>();
        var rig = game.Rig;
        game.Run();
        Assert.True(game.FramesUntil(() => game.Level.setPieceTakeOver, 600));
        // A framing asked for by anything else is put back by the next forming frame.
        CameraScript.MoveToNewOffset(new Vector3(0f, 40f, -40f));

        var seen = new HashSet<CharacterAnimatorControl.Animation>();
        int frames = 0;
        while (game.Level.zPosition < TargetZ)
        {
            game.World.Frame();
            frames++;
            // The frame that reaches the waiting line may already belong to the next phase, so it
            // is left out of the checks.
            if (game.Level.zPosition >= TargetZ)
                break;
            Assert.Equal(new Vector3(0f, bridge.setPieceYPos, game.Level.zPosition), rig.newTargetPosition);
            Assert.Equal(CameraScript.StandardPosOffset, rig.newOffsetPosition);
            for (int i = 0; i < crowd.Count; i++)
            {
                float slotY = bridge.setPieceYPos + (i < 5 ? 1.85f * i : 0f);
                // Anyone not exactly at their slot's height is climbing. Once there, members 1 to
                // 4 hold their arms out, while the foot and the file behind keep the running pose.
                var expected = crowd[i].Transform.Position.Y != slotY ? CharacterAnimatorControl.Animation.Climbing
                    : i is > 0 and < 5 ? CharacterAnimatorControl.Animation.StandOnOneArmsOut
                    : CharacterAnimatorControl.Animation.Movement;
                Assert.True(expected == AnimOf(crowd[i]), $"frame {frames}: character {i} at {crowd[i].Transform.Position} shows {AnimOf(crowd[i])}, not {expected}");
                seen.Add(expected);
            }
        }
        // All three poses must have come up, or the loop would have passed without testing some of
        // them.
        Assert.Equal(3, seen.Count);

        // The column's foot carries the column; the file behind it carries nobody.
        Assert.Equal(CharacterAnimatorControl.LoadedAlone, LoadOf(crowd[0]), 2);
        Assert.All(crowd.Skip(5), c => Assert.Equal(0f, LoadOf(c), 2));
    }

    [Fact]
    public void A_character_ahead_of_its_column_slot_keeps_its_place_and_only_moves_sideways_and_up()
    {
        using var game = new GameBuilder().FromText(Level(6)).TestRun().Play();
        var crowd = game.Crowd;
        game.Run();
        Assert.True(game.FramesUntil(() => game.Level.setPieceTakeOver, 600));
        var ahead = crowd[2];
        // The column's slots run 5 ahead of the crowd, and the character is put 6 beyond that. In
        // 32 frames at 5 units a second the crowd gains only about 2.7, so its slot never catches
        // up.
        float z = game.Level.zPosition + 5f + 6f;
        ahead.Transform.Position = new Vector3(3f, 0f, z);

        float behindFrom = crowd[1].Transform.Position.Z;
        var before = ahead.Transform.Position;
        for (int frame = 0; frame < 32; frame++)
        {
            game.World.Frame();
            var now = ahead.Transform.Position;
            Assert.Equal(z, now.Z);
            // Sideways movement may stop once x is 0, but the height must grow on every frame. The
            // loop is therefore short enough to end before the character reaches its slot at 3.7.
            Assert.True((now.X < before.X || now.X == 0f) && now.Y > before.Y, $"frame {frame}: it went from {before} to {now}");
            before = now;
        }
        Assert.Equal(0f, before.X);
        // Those behind their slots walk up to them meanwhile.
        Assert.True(crowd[1].Transform.Position.Z > behindFrom + 3f, $"the one behind its slot stayed near z {behindFrom}");
    }

    [Fact]
    public void Across_the_gap_each_crosser_catches_up_with_the_crowd_one_unit_a_second_faster_than_the_one_before()
    {
        using var game = new GameBuilder().FromText(Level(9)).TestRun().Play();
        var crossers = game.Crowd.Skip(5).ToList();
        game.Run();
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= GapStartZ, 900));

        const float dt = 1f / 60f;
        var caughtUp = new HashSet<int>();
        while (game.Level.zPosition < EndZ)
        {
            var before = crossers.Select(c => c.Transform.Position.Z).ToList();
            game.World.Frame();
            // The lateral step is read after the frame has run, so that it belongs to the movement
            // just measured.
            float lateral = RevisedGameControl.LateralFrameSpeed;
            for (int j = 0; j < crossers.Count; j++)
            {
                // Each crosser's pace is the forward speed plus its place in the file, on top of
                // the lateral step. For the fourth, j = 3, the forward part is (5 + 3) / 60, about
                // 0.133 a frame.
                float step = lateral + (RevisedGameControl.ForwardSpeed + j) * dt;
                // Before the far edge another pace may apply, and within one step of the crowd's z
                // the move is cut short to land on it, so neither frame shows the full step.
                if (before[j] < GapEndZ || game.Level.zPosition - before[j] <= step + 0.001f)
                    continue;
                Assert.Equal(step, crossers[j].Transform.Position.Z - before[j], 4);
                caughtUp.Add(j);
            }
        }
        // The first crosser leads the file at the crowd's own z and never has a gap to close. The
        // other three must each have been measured at least once.
        Assert.Equal([1, 2, 3], caughtUp.Order());
    }

    /// <summary>
    /// Reads the number last given to the animator, which tells the pose asked for and not how far
    /// a blend has come.
    /// </summary>
    private static CharacterAnimatorControl.Animation AnimOf(RevisedCharacter c) =>
        (CharacterAnimatorControl.Animation)c.SceneObject.GetComponent<Animator>()!.GetInteger(CharacterAnimatorControl.AnimIntName);

    private static float LoadOf(RevisedCharacter c) => c.SceneObject.GetComponent<Animator>()!.GetFloat(CharacterAnimatorControl.LoadedFloatName);
}
