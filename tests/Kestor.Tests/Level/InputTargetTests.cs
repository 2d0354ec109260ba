/*
 * Pins how pointer input becomes the crowd's target, its forward run and the swerve hint. Most
 * tests press, move or release a simulated pointer and run a frame after each step so that
 * RevisedPlayerInput sees it; a few call SetInputTarget directly to check its limits. Sideways a
 * pixel is worth 0.05 units and upwards 0.1. Heights are kept within the crowd's reach and, on
 * entering another rank, set to that rank's middle, with ranks 1.85 high.
 */
using System.Numerics;
using Kestor.Content.Overlay;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Tests.Support;

namespace Kestor.Tests.Level;

public class InputTargetTests
{
    /// <summary>A row of crowd members on rank 0 and the swerve input, one frame in.</summary>
    private static HeadlessGame CrowdWithInput(int characters)
    {
        // The game is handed over running; the caller owns it and must dispose it.
        var crowd = new GameBuilder().CrowdOnly();
        for (int i = 0; i < characters; i++)
            crowd.Spawn("C" + i, -2f + crowd.W * i, 0);
        crowd.World.Create("Input").AddComponent<RevisedPlayerInput>();
        // This frame starts the input and settles the target at the middle of rank 0, the 0.925
        // that the height tests count from.
        crowd.World.Frame();
        return crowd;
    }

    [Fact]
    public void A_sideways_drag_moves_the_target_five_units_per_hundred_pixels_up_to_the_road_edge()
    {
        using var crowd = CrowdWithInput(6);
        // Starting from -1, the first 100 pixels add 5 and end at 4, still inside the road.
        crowd.Level.SetInputTarget(new Vector2(-1f, 0f));
        crowd.World.Press(200, 480);
        crowd.World.Frame();

        crowd.World.MoveTo(300, 480);
        crowd.World.Frame();
        Assert.Equal(4f, crowd.Level.TargetPosition.X, 4);

        crowd.World.MoveTo(400, 480);
        crowd.World.Frame();
        // Another 100 pixels would give 9, which is past the edge, so the target is held at
        // exactly RoadWidth.
        Assert.Equal(RevisedGameControl.RoadWidth, crowd.Level.TargetPosition.X);
    }

    [Fact]
    public void Dragging_up_moves_the_height_freely_inside_a_rank_and_snaps_it_on_entering_the_next()
    {
        using var crowd = CrowdWithInput(6);
        Assert.Equal(0.925f, crowd.Level.TargetPosition.Y, 4);
        crowd.World.Press(270, 480);
        crowd.World.Frame();

        crowd.World.MoveTo(270, 489);
        crowd.World.Frame();
        // Nine pixels add 0.9 to 0.925. The result, 1.825, is just under the 1.85 where rank 1
        // begins, so it is left as it is.
        Assert.Equal(1.825f, crowd.Level.TargetPosition.Y, 4);

        crowd.World.MoveTo(270, 490);
        crowd.World.Frame();
        // The tenth pixel would give 1.925, which is inside rank 1, so the height jumps to that
        // rank's middle, 1.5 * 1.85 = 2.775.
        Assert.Equal(2.775f, crowd.Level.TargetPosition.Y, 4);
    }

    [Fact]
    public void The_target_height_stops_at_the_top_of_one_column_of_the_whole_crowd_and_snaps_into_its_rank()
    {
        using var crowd = CrowdWithInput(6);

        crowd.Level.SetInputTarget(new Vector2(0f, 100f));
        // Six members stacked in one column reach 6 * 1.85 = 11.1. That height falls in rank 6,
        // whose middle is 6.5 * 1.85 = 12.025.
        Assert.Equal(12.025f, crowd.Level.TargetPosition.Y, 4);
    }

    [Fact]
    public void The_lowest_target_is_the_middle_of_the_crowds_lowest_occupied_rank()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        crowd.Spawn("A", 0f, 2);
        crowd.Spawn("B", 1f, 3);
        crowd.World.Frame();

        crowd.Level.SetInputTarget(new Vector2(-20f, 0f));

        // Both coordinates are out of range: x -20 is held at the left edge, and height 0 is
        // lifted to the middle of rank 2, the lowest one occupied.
        Assert.Equal(new Vector3(-RevisedGameControl.RoadWidth, crowd.H * 2.5f, 0f), crowd.Level.TargetPosition);
    }

    [Fact]
    public void With_no_crowd_left_the_target_height_is_pinned_at_the_no_rank_mark()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        crowd.World.Frame();

        crowd.Level.SetInputTarget(new Vector2(0f, 0f));

        // With nobody to supply a lowest rank, the requested height 0 is lifted into rank 999,
        // hence the range between 999 and 1000 unit heights.
        Assert.InRange(crowd.Level.TargetPosition.Y, crowd.H * 999f, crowd.H * 1000f);
    }

    [Fact]
    public void Holding_the_finger_down_runs_the_crowd_and_lifting_it_stops_it()
    {
        using var crowd = CrowdWithInput(3);

        crowd.World.Press(270, 480);
        crowd.World.Frames(90);
        float running = crowd.Level.zPosition;
        Assert.True(running > 0f);
        Assert.True(crowd.Level.CurrentSpeed > 0f);

        crowd.World.Release();
        // The stop is given two frames to take effect before the position is recorded; after that
        // it must not change at all.
        crowd.World.Frames(2);
        float stopped = crowd.Level.zPosition;
        crowd.World.Frames(30);

        Assert.Equal(stopped, crowd.Level.zPosition);
        Assert.Equal(0f, crowd.Level.CurrentSpeed);
    }

    [Fact]
    public void A_tap_quicker_than_a_frame_does_not_leave_the_crowd_running()
    {
        using var crowd = CrowdWithInput(3);

        // Press and release fall between two frames. If the press were handled and the release
        // lost, the crowd would run on for the 30 frames below.
        crowd.World.Tap();
        crowd.World.Frames(30);

        Assert.Equal(0f, crowd.Level.CurrentSpeed);
    }

    [Fact]
    public void The_pointer_is_ignored_while_no_level_is_in_progress()
    {
        using var crowd = CrowdWithInput(3);

        RevisedGameControl.LevelInProgress = false;
        crowd.World.Press(270, 480);
        crowd.World.Frame();
        crowd.World.MoveTo(370, 480);
        crowd.World.Frame();
        // The finger is still down when play resumes. Neither the missed press nor the 100 pixels
        // dragged, worth 5 units, may be made up for afterwards.
        RevisedGameControl.LevelInProgress = true;
        crowd.World.Frames(10);

        Assert.Equal(0f, crowd.Level.TargetPosition.X);
        Assert.Equal(0f, crowd.Level.zPosition);
    }

    [Fact]
    public void A_set_piece_in_charge_still_lets_drags_move_the_target()
    {
        using var crowd = CrowdWithInput(3);
        crowd.Level.setPieceTakeOver = true;

        crowd.World.Press(270, 480);
        crowd.World.Frame();
        crowd.World.MoveTo(290, 480);
        crowd.World.Frame();

        // Twenty pixels give one unit of x, while the held finger does not move the crowd forward.
        Assert.Equal(1f, crowd.Level.TargetPosition.X, 4);
        Assert.Equal(0f, crowd.Level.zPosition);
    }

    [Fact]
    public void The_swerve_hint_comes_back_only_after_three_seconds_without_a_finger()
    {
        using var crowd = CrowdWithInput(3);
        var hint = OverlayBuilder.Build(crowd.Engine.Scenes.ActiveScene).swerveTutorial!;
        bool Shown() => hint.SceneObject.ActiveInHierarchy && hint.show;
        // Four seconds without a finger is already past the three-second wait, so the press that
        // follows has to hide the hint.
        crowd.World.Seconds(4f);

        crowd.World.Press(270, 480);
        crowd.World.Frame();
        Assert.False(Shown());
        crowd.World.Seconds(5f);
        // Five seconds with the finger down do not count towards the wait; it begins at the
        // release.
        Assert.False(Shown());

        crowd.World.Release();
        crowd.World.Seconds(2.9f);
        Assert.False(Shown());
        // 2.9 and 0.2 seconds make 3.1, which brackets the three-second limit from both sides.
        crowd.World.Seconds(0.2f);
        Assert.True(Shown());

        crowd.World.Press(270, 480);
        crowd.World.Frame();
        Assert.False(Shown());
    }

    [Fact]
    public void A_player_who_has_swerved_in_the_level_gets_no_more_reminders_when_letting_go()
    {
        using var crowd = CrowdWithInput(3);
        var hint = OverlayBuilder.Build(crowd.Engine.Scenes.ActiveScene).swerveTutorial!;
        crowd.World.Seconds(4f);
        crowd.World.Press(270, 480);
        crowd.World.Frame();
        // Drags 80 pixels, about 4 units, in small steps with a frame for each, as a real swerve
        // would arrive. This drag is what sets the case apart from the test above, where the
        // finger only rests.
        for (int x = 270; x <= 350; x += 10)
        {
            crowd.World.MoveTo(x, 480);
            crowd.World.Frame();
        }

        crowd.World.Release();
        crowd.World.Seconds(10f);

        Assert.False(hint.SceneObject.ActiveInHierarchy && hint.show);
    }

    [Fact]
    public void The_reminder_waits_while_a_set_piece_drives()
    {
        using var crowd = CrowdWithInput(3);
        var hint = OverlayBuilder.Build(crowd.Engine.Scenes.ActiveScene).swerveTutorial!;
        crowd.World.Seconds(4f);
        crowd.World.Press(270, 480);
        crowd.World.Frame();
        crowd.World.Release();
        // The set piece takes over right after the release, so the whole five-second wait, long
        // enough for the hint otherwise, passes under it.
        crowd.Level.setPieceTakeOver = true;

        crowd.World.Seconds(5f);

        Assert.False(hint.SceneObject.ActiveInHierarchy && hint.show);
    }

    [Fact]
    public void The_pointer_finds_its_point_on_the_crowds_plane_within_the_input_box_only_in_front_of_the_camera()
    {
        using var crowd = CrowdWithInput(3);
        var input = crowd.Engine.FindObjectOfType<RevisedPlayerInput>()!;
        var cameraObject = crowd.World.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        // Unrotated, the camera looks along positive z, so the ray through the middle of the
        // screen meets the crowd's plane at the camera's own x and y, 0 and 6.
        cameraObject.Transform.Position = new Vector3(0f, 6f, -30f);
        crowd.World.MoveTo(crowd.Engine.Screen.Width * 0.5f, crowd.Engine.Screen.Height * 0.5f);
        crowd.World.Frame();

        Assert.True(input.RaycastPlayerPlane(out var point));
        Assert.Equal(0f, point.X, 4);
        Assert.Equal(6f, point.Y, 4);
        Assert.Equal(crowd.Level.zPosition, point.Z, 4);

        crowd.World.MoveTo(0f, crowd.Engine.Screen.Height);
        crowd.World.Frame();
        Assert.True(input.RaycastPlayerPlane(out point));
        // The top left corner of the screen lands outside the input box, so x and y are pulled in
        // to the box's own limits and can be compared exactly; z stays on the plane.
        Assert.Equal(input.lowestInputPosAllowed.X, point.X);
        Assert.Equal(input.highestInputPosAllowed.Y, point.Y);
        Assert.Equal(crowd.Level.zPosition, point.Z, 4);

        // Turned round, the camera has the plane behind it. No frame runs before the call, so the
        // ray must use the camera's present rotation; a miss returns false and a zero point.
        cameraObject.Transform.Rotation = GameMath.Euler(0f, 180f, 0f);
        Assert.False(input.RaycastPlayerPlane(out point));
        Assert.Equal(Vector3.Zero, point);
    }
}
