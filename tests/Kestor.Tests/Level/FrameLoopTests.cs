/*
 * Pins what one frame does to a crowd in progress: a relationship pass and a movement pass over
 * the ranks, the forward run, the camera's framing and the check for a lost level. Each test
 * builds a game without the rest of its start, arranges members or links by hand, runs frames and
 * reads the result. The passes leave the frame number on each member they reach, so comparing a
 * stamp with FrameCount tells whether that member was handled in the latest frame. LevelInProgress
 * is static, shared by whatever runs in the process.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Support;

namespace Kestor.Tests.Level;

public class FrameLoopTests
{
    [Fact]
    public void Both_passes_step_every_rank_number_between_the_lowest_and_highest()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var low = crowd.Spawn("Low", -3f, 0);
        // Ranks 1 and 2 stay empty, so a pass that stopped at the first empty rank would never
        // stamp High.
        var high = crowd.Spawn("High", 3f, 3);

        crowd.World.Frame();

        int frame = crowd.Engine.Time.FrameCount;
        Assert.All([low, high], c =>
        {
            Assert.Equal(frame, c.relationshipSetOnFrame);
            Assert.Equal(frame, c.movementTargetSetOnFrame);
        });
    }

    [Fact]
    public void A_rank_made_below_the_lowest_during_a_pass_is_warned_about_once_and_walked()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var bottom = crowd.Spawn("Bottom", 0f, 3);
        var top = crowd.Spawn("Top", 3f, 3);
        // Bottom is linked beneath Top although both are filed under rank 3. The frame then moves
        // Top to rank 2, below the lowest rank the pass set out from.
        top.SetNextTo(Dir.down, bottom);

        crowd.World.Frame();

        Assert.Equal(2, top.RankTarget);
        Assert.Equal(1, crowd.LogCount(LogLevel.Warning, "Lower rank added during relationship assigning, expect Jank"));
        // The movement stamp shows that the later pass took in the new rank 2 within the same
        // frame.
        Assert.Equal(crowd.Engine.Time.FrameCount, top.movementTargetSetOnFrame);
    }

    [Fact]
    public void A_pass_that_would_walk_more_than_400_ranks_gives_up_with_an_error_report()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        crowd.Spawn("Low", 0f, 0);
        // Ranks 0 and 500 lie further apart than the 400 a pass will walk, so High is out of reach
        // and keeps an old stamp.
        var high = crowd.Spawn("High", 3f, 500);

        crowd.World.Frame();

        int frame = crowd.Engine.Time.FrameCount;
        Assert.True(crowd.LogHas(LogLevel.Error, frame + "Infinite Loop"));
        Assert.True(crowd.LogHas(LogLevel.Error, frame + "Infinite Loop Detected"));
        Assert.NotEqual(frame, high.relationshipSetOnFrame);
        var reports = crowd.World.Analytics.Events.OfType<AnalyticsEvent.Error>().ToList();
        // Both passes give up and report separately. The match covers the start of the text, so
        // its wording and the numbers in it are pinned as well.
        Assert.Contains(reports, e => e.Severity == ErrorSeverity.Error && e.Text.StartsWith("Level (LevelControl) Line 213, Infinite Loop level"));
        Assert.Contains(reports, e => e.Severity == ErrorSeverity.Error && e.Text.StartsWith("Level (LevelControl) Line 278, Infinite Loop level"));
    }

    [Fact]
    public void A_corrupt_circular_row_does_not_hang_the_frame()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var row = crowd.Row("ABCD", -1f, 0);
        // Closes the row into a ring by writing the link arrays directly, leaving the other links
        // as they are. Going left from A now leads to D, C, B and back to A without end.
        row[0].isNextTo[(int)Dir.left] = row[3];
        row[3].isNextTo[(int)Dir.right] = row[0];

        crowd.World.Frames(3);

        Assert.All(row, c => Assert.Equal(crowd.Engine.Time.FrameCount, c.movementTargetSetOnFrame));
        Assert.All(row, c => Assert.True(float.IsFinite(c.Transform.Position.X)));
        // The message is compared whole, including its leading space.
        Assert.Contains(crowd.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == " Infinite Loop detected");
    }

    [Fact]
    public void While_a_set_piece_drives_the_crowd_only_it_moves_the_crowd_forward()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var c = crowd.Spawn("C", 0f, 0);
        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Frames(30);
        float z = crowd.Level.zPosition;
        int stamp = c.relationshipSetOnFrame;
        crowd.Level.setPieceTakeOver = true;

        crowd.World.Frames(30);
        // Equality is exact here: under a set piece the frames must not move the crowd at all, nor
        // run the relationship pass.
        Assert.Equal(z, crowd.Level.zPosition);
        Assert.Equal(stamp, c.relationshipSetOnFrame);

        // A hundredth of a unit is less than one step, so a single call lands exactly on the
        // point.
        crowd.Level.AdvanceForwardToPoint(z + 0.01f);
        Assert.Equal(z + 0.01f, crowd.Level.zPosition);
        crowd.Level.AdvanceForwardToPoint(z - 100f);
        // Going back 100 units takes many steps; the first call covers only part of the way.
        Assert.True(crowd.Level.zPosition < z && crowd.Level.zPosition > z - 100f);
        // No frame runs between these calls, so each one steps by itself. Calls left over after
        // arrival must neither overshoot nor drift, which the exact comparison checks.
        for (int i = 0; i < 2000; i++)
            crowd.Level.AdvanceForwardToPoint(z - 100f);
        Assert.Equal(z - 100f, crowd.Level.zPosition);
    }

    [Fact]
    public void Each_start_from_standing_restarts_the_acceleration_and_a_start_while_running_does_not()
    {
        using var crowd = new GameBuilder().Configure(l => l.levelForwardAcceleration = 2f).CrowdOnly();
        crowd.Spawn("C", 0f, 0);

        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Seconds(1f);
        float halfWay = crowd.Level.CurrentSpeed;
        // After one second the speed is about 2.5, half of the full speed of 5, so the setting of
        // 2 acts as the seconds needed to reach full speed.
        Assert.InRange(halfWay, 2.3f, 2.7f);

        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Frame();
        Assert.True(crowd.Level.CurrentSpeed > halfWay);

        crowd.Level.PlayerStartStopForward(false);
        crowd.World.Frame();
        Assert.Equal(0f, crowd.Level.CurrentSpeed);
        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Frame();
        // Speed grows by about 2.5 a second, so one frame after a fresh start it is still close to
        // zero; a run-up that had carried on would be above 2.5.
        Assert.InRange(crowd.Level.CurrentSpeed, 0f, 0.1f);
    }

    [Fact]
    public void A_start_while_a_set_piece_drives_keeps_the_old_acceleration_start()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        crowd.Spawn("C", 0f, 0);
        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Frame();
        crowd.Level.PlayerStartStopForward(false);
        crowd.World.Seconds(2f);

        crowd.Level.setPieceTakeOver = true;
        // This start switches the run on but leaves the start time of the first run, now two
        // seconds old.
        crowd.Level.PlayerStartStopForward(true);
        crowd.Level.setPieceTakeOver = false;
        crowd.World.Frame();

        // Full speed on the very first frame is the proof: a restarted run-up would give a value
        // near zero.
        Assert.Equal(5f, crowd.Level.CurrentSpeed);
    }

    [Fact]
    public void The_level_start_puts_the_camera_at_the_start_at_once()
    {
        using var crowd = new GameBuilder().Starting(3).Configure(l => l.startZPosition = 7f).CrowdOnly();

        Assert.Equal(new Vector3(0f, 0f, 7f), crowd.Rig.currentTargetPosition);
        Assert.Equal(CameraScript.StandardPosOffset, crowd.Rig.currentOffsetPosition);
        // No frame is run by the test, so the rig must already stand at target plus offset, with
        // no blend on the way.
        Assert.Equal(new Vector3(0f, 0f, 7f) + CameraScript.StandardPosOffset, crowd.Rig.Transform.Position);
    }

    [Fact]
    public void With_no_crowd_the_camera_is_left_alone()
    {
        using var crowd = new GameBuilder().Configure(l => l.startZPosition = 5f).CrowdOnly();
        crowd.Level.PlayerStartStopForward(true);

        crowd.World.Frames(30);

        // An empty crowd also loses the level, so the run may last no longer than the first frame;
        // any movement past 5 is enough.
        Assert.True(crowd.Level.zPosition > 5f);
        Assert.Equal(new Vector3(0f, 0f, 5f), crowd.Rig.newTargetPosition);
    }

    [Fact]
    public void A_crowd_taller_than_the_standard_framing_raises_the_camera_and_moves_it_back()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        int ranks = CameraScript.RankMoveLimit + 2;
        crowd.Column(new string('C', ranks), 0f, 0);
        crowd.Level.SetInputTarget(new Vector2(0f, 100f));

        crowd.World.Frame();

        // The two ranks beyond the limit are 1.85 high each, which raises the camera by 3.7.
        // Dividing by 0.875 gives the matching move back, about 4.23.
        var expected = CameraScript.StandardPosOffset + new Vector3(0f, 3.7f, -3.7f / 0.875f);
        Assert.Equal(expected.Y, crowd.Rig.newOffsetPosition.Y, 4);
        Assert.Equal(expected.Z, crowd.Rig.newOffsetPosition.Z, 4);
    }

    [Fact]
    public void The_camera_blends_afresh_only_when_the_crowds_lowest_rank_changes()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var low = crowd.Spawn("Low", -3f, 0);
        crowd.Spawn("High", 3f, 1);
        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Frames(5);
        float blendBefore = crowd.Rig.targetLerpStart;

        // Low is only taken out of the registry, not destroyed. That empties rank 0 and makes rank
        // 1 the lowest, so the camera target rises to one unit height.
        crowd.Level.RemoveFromRank(0, low);
        crowd.World.Frame();
        float blendStart = crowd.Rig.targetLerpStart;
        Assert.NotEqual(blendBefore, blendStart);
        Assert.Equal(crowd.H, crowd.Rig.newTargetPosition.Y);

        crowd.World.Frames(5);
        // The target keeps following the crowd's z while the blend start holds still; restarting
        // it every frame would keep the camera from ever catching up.
        Assert.Equal(blendStart, crowd.Rig.targetLerpStart);
        Assert.Equal(crowd.Level.zPosition, crowd.Rig.newTargetPosition.Z);
    }

    [Fact]
    public void A_level_without_any_crowd_is_lost_as_soon_as_it_is_in_progress()
    {
        using var crowd = new GameBuilder().Starting(0).CrowdOnly();

        crowd.World.Frame();

        Assert.False(RevisedGameControl.LevelInProgress);
    }

    [Fact]
    public void Losing_the_last_crowd_member_ends_the_level_even_while_a_set_piece_drives()
    {
        using var crowd = new GameBuilder().Starting(2).CrowdOnly();
        crowd.World.Frames(3);
        // Guards the final check: the level must still be running with two members, so that the
        // loss can only come from destroying them.
        Assert.True(RevisedGameControl.LevelInProgress);
        crowd.Level.setPieceTakeOver = true;

        foreach (var c in crowd.Level.AllCharactersList())
            crowd.Engine.Destroy(c.SceneObject);
        crowd.World.Frames(2);

        Assert.False(RevisedGameControl.LevelInProgress);
    }
}
