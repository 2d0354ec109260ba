/*
 * Checks the path from held keys and the gamepad to the pointer that the game reads.
 * PlayControls.From reduces keys and stick to run, steer and height, and KeyDrag.Feed turns those
 * into a held pointer that moves with time, or passes the mouse through. KeyDrag remembers its
 * position and who holds the pointer, so the order of Feed calls within a test matters. Menu input
 * takes a separate path through MenuKeys and KeyPresses.
 */
using System.Numerics;
using Kestor.Desktop.Input;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Tests.Level;
using Kestor.Tests.Support;
using Raylib_cs;

namespace Kestor.Tests.Desktop;

public sealed class KeyboardAndGamepadTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Theory]
    // Keys held (by name), the stick (raylib's axes: y down), then the run, steer and height asked for.
    [InlineData("", 0f, 0f, false, 0f, 0f)]
    [InlineData("Space", 0f, 0f, true, 0f, 0f)]
    [InlineData("Left", 0f, 0f, false, -1f, 0f)]
    [InlineData("D", 0f, 0f, false, 1f, 0f)]
    [InlineData("Up,S", 0f, 0f, false, 0f, 0f)]
    [InlineData("W,Right,Space", 0f, 0f, true, 1f, 1f)]
    [InlineData("Down", 0f, 0f, false, 0f, -1f)]
    [InlineData("", 0.15f, -0.19f, false, 0f, 0f)]
    [InlineData("", 1f, -1f, false, 1f, 1f)]
    [InlineData("", -0.6f, 0.6f, false, -0.5f, -0.5f)]
    [InlineData("Left", 1f, 0f, false, -1f, 0f)]
    public void Keys_and_the_stick_ask_for_run_steer_and_height(string held, float stickX, float stickY, bool run, float steer, float height)
    {
        // Dropping empty entries makes "" an empty set; otherwise Enum.Parse would throw on the
        // empty name.
        var keys = held.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>).ToHashSet();

        // The stick rows fit a dead zone of 0.2 with the rest rescaled: 0.6 gives (0.6 - 0.2) /
        // 0.8 = 0.5, and 0.19 gives nothing. The stick's y is turned over, so -1 asks for height
        // 1. Opposite keys cancel, and a held key beats the stick instead of adding to it.
        var controls = PlayControls.From(keys.Contains, padRun: false, new Vector2(stickX, stickY));

        Assert.Equal(run, controls.Run);
        Assert.Equal(steer, controls.Steer, 4);
        Assert.Equal(height, controls.Height, 4);
    }

    [Fact]
    public void The_pads_A_runs_like_Space()
    {
        Assert.True(PlayControls.From(_ => false, padRun: true, Vector2.Zero).Run);
    }

    [Fact]
    public void Held_controls_drag_a_held_pointer_at_a_steady_speed_from_the_middle_of_the_screen()
    {
        var drag = new KeyDrag();
        var run = new PlayControls(true, 1f, -0.5f);

        // The first feed already moves: it starts at the centre and adds half a second of travel,
        // so the second differs from it by the same step.
        var first = drag.Feed(run, 0.5f, false, Vector2.Zero, Centre);
        var second = drag.Feed(run, 0.5f, false, Vector2.Zero, Centre);

        Assert.True(first.held);
        Assert.Equal(Centre + new Vector2(KeyDrag.SteerPixelsPerSecond, -0.5f * KeyDrag.HeightPixelsPerSecond) * 0.5f, first.position);
        Assert.Equal(new Vector2(KeyDrag.SteerPixelsPerSecond, -0.5f * KeyDrag.HeightPixelsPerSecond) * 0.5f, second.position - first.position);
        Assert.False(drag.Feed(run with { Run = false }, 0.5f, false, Vector2.Zero, Centre).held);
    }

    [Fact]
    public void Held_steer_keys_carry_the_input_target_across_the_road_in_half_a_second()
    {
        using var crowd = new GameBuilder().Starting(6).BareRoad().CrowdOnly();
        crowd.World.Create("Input").AddComponent<RevisedPlayerInput>();
        crowd.World.Frame();
        // Puts the target on the left edge, so it has twice RoadWidth to cross.
        crowd.Level.SetInputTarget(new Vector2(-RevisedGameControl.RoadWidth, 0f));
        var drag = new KeyDrag();
        var right = new PlayControls(true, 1f, 0f);

        // Thirty frames make the half second and one more is allowed on top.
        for (int frame = 0; frame < 31; frame++)
        {
            var (held, at) = drag.Feed(right, 1f / 60f, false, Vector2.Zero, Centre);
            // The pointer must be fed before the frame runs, because the input component reads it
            // during that frame.
            crowd.World.Engine.Pointer.Feed(held, at);
            crowd.World.Frame();
        }

        Assert.Equal(RevisedGameControl.RoadWidth, crowd.Level.TargetPosition.X, 3);
    }

    [Fact]
    public void Steering_without_running_moves_nothing()
    {
        var drag = new KeyDrag();

        // Without run the mouse's own state comes back untouched, even after a full second of
        // steer and height.
        var fed = drag.Feed(new PlayControls(false, 1f, 1f), 1f, false, new Vector2(5, 6), Centre);

        Assert.Equal((false, new Vector2(5, 6)), fed);
    }

    [Fact]
    public void The_mouse_and_the_controls_hand_over_the_pointer_through_one_frame_let_go()
    {
        var drag = new KeyDrag();
        // Steer and height are zero, so the controls hold the pointer exactly at the centre and
        // any jump to the mouse would show.
        var run = new PlayControls(true, 0f, 0f);
        var mouse = new Vector2(100, 100);

        Assert.Equal((true, Centre), drag.Feed(run, 0.1f, false, mouse, Centre));
        // The mouse pressed while the controls hold the pointer is not seen until they let go...
        Assert.Equal((true, Centre), drag.Feed(run, 0.1f, true, mouse, Centre));
        // ...and then the pointer is let go for a frame before the mouse has it, so it never jumps while held.
        Assert.False(drag.Feed(run with { Run = false }, 0.1f, true, mouse, Centre).held);
        Assert.Equal((true, mouse), drag.Feed(run with { Run = false }, 0.1f, true, mouse, Centre));
    }

    [Fact]
    public void Menu_keys_come_from_the_keyboard_and_the_pads_cross_and_buttons()
    {
        // Escape raises Toggle and not Back, while on the pad Back and Toggle have a button each.
        var fromKeys = MenuKeys.From(k => k is KeyboardKey.S or KeyboardKey.Enter or KeyboardKey.Escape, _ => false);
        var fromPad = MenuKeys.From(_ => false, b => b is GamepadButton.LeftFaceUp or GamepadButton.RightFaceRight or GamepadButton.MiddleRight);

        Assert.Equal(new MenuKeys(Up: false, Down: true, Left: false, Right: false, Confirm: true, Back: false, Toggle: true), fromKeys);
        Assert.True(MenuKeys.From(k => k == KeyboardKey.M, _ => false).Mute);
        Assert.Equal(new MenuKeys(Up: true, Down: false, Left: false, Right: false, Confirm: false, Back: true, Toggle: true), fromPad);
    }

    [Fact]
    public void A_tap_between_two_frames_counts_as_pressed_in_the_next_frame_only()
    {
        var presses = new KeyPresses();
        // Holds a repeated key and a number that is no KeyboardKey; neither may upset the set of
        // presses.
        var queue = new Queue<int>([(int)KeyboardKey.Down, (int)KeyboardKey.Down, (int)KeyboardKey.Escape, 9999]);

        // Zero marks the end of the queue, as in raylib's own key queue, so Take keeps asking
        // until it gets one.
        presses.Take(() => queue.Count > 0 ? queue.Dequeue() : 0);

        Assert.True(presses.Pressed(KeyboardKey.Down));
        Assert.True(presses.Pressed(KeyboardKey.Escape));
        Assert.False(presses.Pressed(KeyboardKey.Up));
        // KeyboardKey.Null has the value 0, so the end marker must not be recorded as a press.
        Assert.False(presses.Pressed(KeyboardKey.Null));
        // A Take that finds nothing still clears the presses of the frame before.
        presses.Take(() => 0);
        Assert.False(presses.Pressed(KeyboardKey.Down));
        Assert.False(presses.Pressed(KeyboardKey.Escape));
    }
}
