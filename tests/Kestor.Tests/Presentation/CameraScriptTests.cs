/*
 * Exercises the camera rig by building it in a TestWorld, calling the static CameraScript
 * operations and stepping frames. Those calls act on the current rig, and their effect is read
 * back from its current target, offset and transform after a frame has passed. The camera stands
 * at target plus offset, so a target of (0,0,10) with an offset of (0,15,-15) puts it at
 * (0,15,-5). Moves of target, offset and rotation blend separately, and the tests expect half a
 * second for each, which is 30 frames of the test world. Tests of moves begin from SettledRig so
 * that their start values are known.
 */
using System.Numerics;
using Kestor.Content.Overlay;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;
using Kestor.Tests.Support;

namespace Kestor.Tests.Presentation;

public class CameraScriptTests
{
    /// <summary>
    /// Distance allowed between an expected and an actual position, to absorb the rounding that
    /// builds up when a blend is summed over many frames.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The screen size is written before the rig is built because the standard offset and rank
    /// limit are expected to match the screen as soon as Build returns, with no frame in between.
    /// </summary>
    private static CameraScript CreateRig(TestWorld world, int width = 1080, int height = 1920)
    {
        world.Engine.Screen.Width = width;
        world.Engine.Screen.Height = height;
        return CameraRigBuilder.Build(world.Engine.Scenes.ActiveScene);
    }

    /// <summary>A rig standing still on a known target, offset and rotation, well past launch.</summary>
    private static CameraScript SettledRig(TestWorld world)
    {
        var rig = CreateRig(world);
        // This second outlasts the half-second blends, so nothing is still moving when the known
        // values are set below.
        world.Seconds(1f);
        CameraScript.SetNewPosition(new Vector3(0, 0, 10));
        CameraScript.SetNewOffset(new Vector3(0, 10, -10));
        CameraScript.SetNewRotation(new Vector3(29, 0, 0));
        // The set calls only show in the transform after a frame, so one is run before the rig is
        // handed out.
        world.Frame();
        return rig;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute dot product is
    /// compared with 1 instead of comparing the components.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Offset and limit scale with height over width: 2340/1080 is 2.1667, and times 7, -8 and 3.33
    /// this gives 15.167, -17.333 and 7.215. The 1536x2048 screen has a ratio of only 1.333 yet
    /// gets the 1920/1080 row's values, so 1.7778 is the lower bound. The whole-number limit goes
    /// from 5.92 to 6 and from 7.215 to 7.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 12.444f, -14.222f, 5.92f, 6)]
    [InlineData(1080, 2340, 15.167f, -17.333f, 7.215f, 7)]
    [InlineData(1536, 2048, 12.444f, -14.222f, 5.92f, 6)]
    [InlineData(1920, 1080, 12.444f, -14.222f, 5.92f, 6)]
    [InlineData(2520, 1080, 12.444f, -14.222f, 5.92f, 6)]
    public void The_standard_framing_follows_the_screen_aspect_up_to_the_upright_phones_and_keeps_it_for_wider_screens(
        int width, int height, float offsetY, float offsetZ, float limitFloat, int limit)
    {
        using var world = new TestWorld();
        var rig = CreateRig(world, width, height);

        AssertNear(new Vector3(0, offsetY, offsetZ), CameraScript.StandardPosOffset);
        Assert.Equal(limitFloat, rig.rankMoveLimitFloat, 3);
        Assert.Equal(limit, CameraScript.RankMoveLimit);
        Assert.Equal(new Vector3(29, 0, 0), CameraScript.StandardEulerRotation);
        // The target is still at the origin here, so the position of the camera equals the
        // standard offset.
        AssertNear(new Vector3(0, offsetY, offsetZ), rig.Transform.Position);
        AssertNear(GameMath.Euler(29, 0, 0), rig.Transform.Rotation);
    }

    [Fact]
    public void The_rig_carries_the_main_camera_and_becomes_the_current_rig()
    {
        using var world = new TestWorld();
        var first = CreateRig(world);
        var second = CreateRig(world);

        Assert.Same(second, CameraScript.inst);
        Assert.Equal(Camera.MainCameraTag, second.SceneObject.Tag);
        // The two notions of "current" differ here: the engine keeps the camera of the first rig
        // as its main camera, while inst moves to the rig built last, until SetMainCamera names
        // another.
        Assert.Same(first.SceneObject.GetComponent<Camera>(), world.Engine.MainCamera);
        CameraScript.SetMainCamera(first);
        Assert.Same(first, CameraScript.inst);
    }

    [Fact]
    public void The_set_operations_put_the_camera_in_place_in_the_same_frame()
    {
        using var world = new TestWorld();
        var rig = CreateRig(world);
        world.Seconds(1f);

        CameraScript.SetNewPosition(new Vector3(1, 2, 30));
        CameraScript.SetNewOffset(new Vector3(0, 8, -9));
        CameraScript.SetNewRotation(new Vector3(40, 10, 0));
        // Checked before the frame runs: the set calls record the values, and the transform
        // follows in the next frame. The expected place is (1,2,30) plus (0,8,-9).
        Assert.NotEqual(new Vector3(1, 10, 21), rig.Transform.Position);
        world.Frame();

        AssertNear(new Vector3(1, 10, 21), rig.Transform.Position);
        AssertNear(GameMath.Euler(40, 10, 0), rig.Transform.Rotation);
    }

    [Fact]
    public void An_offset_move_is_half_way_after_a_quarter_second_whatever_the_other_blends_do()
    {
        using var world = new TestWorld();
        var rig = SettledRig(world);

        CameraScript.MoveToNewOffset(new Vector3(0, 20, -20));
        // Started together with the offset move to show that the rotation blend does not disturb
        // the offset's own clock.
        CameraScript.MoveToNewRotation(new Vector3(60, 0, 0));
        world.Seconds(0.25f);
        AssertNear(new Vector3(0, 15, -15), rig.currentOffsetPosition);
        AssertNear(new Vector3(0, 15, -5), rig.Transform.Position);

        // The target blend starts a quarter second after the others. When those arrive it is only
        // half way, at 30 on the path from 10 to 50.
        CameraScript.MoveToNewPosition(new Vector3(0, 0, 50), true);
        world.Seconds(0.25f);
        AssertNear(new Vector3(0, 20, -20), rig.currentOffsetPosition);
        AssertNear(new Vector3(0, 0, 30), rig.currentTargetPosition);
        AssertNear(GameMath.Euler(60, 0, 0), rig.Transform.Rotation);
    }

    [Fact]
    public void A_second_offset_move_starts_from_the_offset_of_the_last_pass_and_restarts_the_clock()
    {
        using var world = new TestWorld();
        var rig = SettledRig(world);

        CameraScript.MoveToNewOffset(new Vector3(0, 20, -10));
        world.Seconds(0.25f);
        var halfWay = rig.currentOffsetPosition;
        AssertNear(new Vector3(0, 15, -10), halfWay);

        CameraScript.MoveToNewOffset(new Vector3(0, 0, -10));
        // Two requests without a frame between them: the first never gets to place the camera, so
        // the start stays at the offset last shown, (0,15,-10). Half way to (0,5,-10) is then
        // (0,10,-10).
        CameraScript.MoveToNewOffset(new Vector3(0, 5, -10));
        Assert.Equal(halfWay, rig.oldOffsetPosition);
        world.Seconds(0.25f);
        AssertNear(new Vector3(0, 10, -10), rig.currentOffsetPosition);
        world.Seconds(0.25f);
        AssertNear(new Vector3(0, 5, -10), rig.currentOffsetPosition);
    }

    [Fact]
    public void A_target_move_without_a_fresh_blend_sits_on_the_target_when_idle_and_bends_a_running_blend()
    {
        using var world = new TestWorld();
        var rig = SettledRig(world);

        // With false no new blend is started. As no blend is running, the target is reached in one
        // frame.
        CameraScript.MoveToNewPosition(new Vector3(0, 0, 12), false);
        world.Frame();
        AssertNear(new Vector3(0, 0, 12), rig.currentTargetPosition);

        CameraScript.MoveToNewPosition(new Vector3(0, 4, 12), true);
        world.Seconds(0.25f);
        AssertNear(new Vector3(0, 2, 12), rig.currentTargetPosition);
        // With false during a blend, start point and clock are kept and only the destination
        // changes.
        CameraScript.MoveToNewPosition(new Vector3(0, 4, 20), false);
        world.Frame();
        // Fifteen frames passed in the quarter second and one more after the change, out of 30.
        // The path still starts at (0,0,12), so the target is at about (0, 2.13, 16.27).
        float t = 16f / 30f;
        AssertNear(new Vector3(0, 4 * t, 12 + 8 * t), rig.currentTargetPosition);
        world.Seconds(0.25f);
        AssertNear(new Vector3(0, 4, 20), rig.currentTargetPosition);
    }

    [Fact]
    public void A_rotation_move_to_the_current_angles_leaves_the_camera_still()
    {
        using var world = new TestWorld();
        var rig = SettledRig(world);
        var before = rig.Transform.Rotation;

        CameraScript.MoveToNewRotation(new Vector3(29, 0, 0));
        // Thirty frames cover the whole blend, and each one is checked so that a swing that ends
        // at the right angles would still fail.
        for (int i = 0; i < 30; i++)
        {
            world.Frame();
            AssertNear(before, rig.Transform.Rotation);
        }
    }

    [Fact]
    public void A_deactivated_rig_no_longer_places_the_camera()
    {
        using var world = new TestWorld();
        var rig = SettledRig(world);
        var placed = rig.Transform.Position;

        rig.SceneObject.SetActive(false);
        // The call is still made on the inactive rig, and the frame after it must leave the
        // transform exactly where it was.
        CameraScript.SetNewPosition(new Vector3(0, 0, 100));
        world.Frame();
        Assert.Equal(placed, rig.Transform.Position);
    }
}
