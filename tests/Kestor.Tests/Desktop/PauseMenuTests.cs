/*
 * Drives the pause menu by keys and by clicks and checks the row, the command and the settings
 * that result. Keys go straight to PauseMenu.Handle; a click first goes through
 * PauseMenuLayout.Hit, which names the row and, on the volume bar, how far along it the point
 * lies, and then to PauseMenu.Click. The menu keeps volume, mute and frame rate itself and returns
 * a command only for what its owner has to do. Each test starts from a new menu with Resume
 * highlighted.
 */
using System.Numerics;
using Kestor.Desktop.Input;
using Kestor.Desktop.Overlay;
using Kestor.Desktop.Window;
using static Kestor.Desktop.Window.PauseMenu;

namespace Kestor.Tests.Desktop;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The default value has no key pressed, so each test adds just the one it means.
    /// </summary>
    private static readonly MenuKeys NoKeys = default;

    [Theory]
    // Presses in order (u = up, d = down, c = confirm, b = back), then the row highlighted and the last command.
    [InlineData("c", "Resume", "Resume")]
    [InlineData("d,c", "Restart", "Restart")]
    [InlineData("d,d,d,c", "FullScreen", "ToggleFullScreen")]
    [InlineData("u,c", "Quit", "Quit")]
    [InlineData("d,d,d,d,d,c", "Report", "SaveReport")]
    [InlineData("d,d,d,d,d,d,d", "Resume", "None")]
    [InlineData("d,d,d,b", "FullScreen", "Resume")]
    public void Keys_move_the_highlight_round_the_rows_and_choose(string presses, string selected, string last)
    {
        // The rows run Resume, Restart, Sound, FullScreen, FrameRate, Report, Quit. Seven steps
        // down come round to Resume, and one up from Resume reaches Quit.
        var menu = new PauseMenu(1f, false);
        // Overwritten by each press, so only the answer to the last one is checked.
        var command = Command.None;
        foreach (string press in presses.Split(','))
            command = menu.Handle(Press(press));

        Assert.Equal(Enum.Parse<Item>(selected), menu.Selected);
        Assert.Equal(Enum.Parse<Command>(last), command);
    }

    [Fact]
    public void On_the_sound_row_left_and_right_step_the_volume_and_confirm_mutes()
    {
        var menu = new PauseMenu(0.5f, false);
        // Two steps down from Resume reach the sound row.
        menu.Handle(NoKeys with { Down = true });
        menu.Handle(NoKeys with { Down = true });

        menu.Handle(NoKeys with { Left = true });
        menu.Handle(NoKeys with { Left = true });
        Assert.Equal(0.3f, menu.Volume, 4);
        // From 0.3 seven steps reach full volume; the other five must leave it at exactly 1.
        for (int i = 0; i < 12; i++)
            menu.Handle(NoKeys with { Right = true });
        Assert.Equal(1f, menu.Volume);

        Assert.Equal(Command.None, menu.Handle(NoKeys with { Confirm = true }));
        Assert.True(menu.Muted);
        // A muted menu still takes the new volume, but a step does not switch the sound back on.
        menu.Handle(NoKeys with { Left = true });
        Assert.True(menu.Muted);
        Assert.Equal(0.9f, menu.Volume, 4);
    }

    [Fact]
    public void M_mutes_and_unmutes_on_any_row_of_the_menu()
    {
        var menu = new PauseMenu(0.5f, false);
        // Moves to Restart, where a key mistaken for Confirm would return a command.
        menu.Handle(NoKeys with { Down = true });

        Assert.Equal(Command.None, menu.Handle(NoKeys with { Mute = true }));
        Assert.True(menu.Muted);
        menu.Handle(NoKeys with { Mute = true });
        Assert.False(menu.Muted);
        Assert.Equal(Item.Restart, menu.Selected);
    }

    [Fact]
    public void A_click_on_the_bar_sets_the_volume_and_leaves_sound_off_where_the_box_put_it()
    {
        var layout = PauseMenuLayout.For(null, 540, 960);
        // Muted at a volume above zero, as the mute box leaves it; setting a volume must not undo
        // that.
        var menu = new PauseMenu(0.8f, true);
        var bar = layout.Bar;

        // A miss returns null, and Value would then throw and fail the test.
        var (item, at) = layout.Hit(new Vector2(bar.X + bar.Width * 0.5f, bar.Y + bar.Height / 2f))!.Value;
        menu.Click(item, at);

        Assert.Equal(0.5f, menu.Volume, 2);
        Assert.True(menu.Muted);
    }

    [Fact]
    public void The_far_left_of_the_bar_is_silence_and_sound_off_and_sound_comes_back_on_at_the_last_volume_heard()
    {
        var layout = PauseMenuLayout.For(null, 540, 960);
        var menu = new PauseMenu(0.6f, false);
        var bar = layout.Bar;
        float y = bar.Y + bar.Height / 2f;

        // The point lies half a bar height left of the bar. It still counts as the bar, at volume
        // 0, so silence can be reached without hitting the very edge.
        var (item, farLeft) = layout.Hit(new Vector2(bar.X - bar.Height * 0.5f, y))!.Value;
        menu.Click(item, farLeft);
        Assert.Equal(0f, menu.Volume);
        Assert.True(menu.Muted);

        // Dragged back along the bar, the sound that silence switched off comes on again.
        menu.Click(Item.Sound, layout.Hit(new Vector2(bar.X + bar.Width * 0.3f, y))!.Value.volumeAt);
        // This mute came from silence and not from the box, so raising the volume lifts it.
        Assert.Equal(0.3f, menu.Volume, 2);
        Assert.False(menu.Muted);

        Assert.Equal(Item.Sound, menu.Selected);
        // Three steps of 0.1 take 0.3 to silence, and the fourth finds it already there.
        for (int i = 0; i < 4; i++)
            menu.Handle(NoKeys with { Left = true });
        Assert.True(menu.Muted);
        // Unmuting at zero would stay silent, so the last volume above it comes back: 0.1, passed
        // on the way down, and not the 0.3 set by the click.
        menu.Handle(NoKeys with { Confirm = true });
        Assert.False(menu.Muted);
        Assert.Equal(0.1f, menu.Volume, 2);
    }

    [Theory]
    // Remembered volume and mute, then what the menu starts with.
    [InlineData(0f, false, 0f, true)]
    [InlineData(0.4f, true, 0.4f, true)]
    [InlineData(0.4f, false, 0.4f, false)]
    public void Remembered_silence_starts_with_sound_off(float volume, bool muted, float startVolume, bool startMuted)
    {
        // A remembered volume of 0 counts as sound off even when the mute flag was not set.
        var menu = new PauseMenu(volume, muted);

        Assert.Equal(startVolume, menu.Volume);
        Assert.Equal(startMuted, menu.Muted);
    }

    [Fact]
    public void On_the_frame_rate_row_left_right_confirm_and_a_click_step_round_the_rates()
    {
        var menu = new PauseMenu(1f, false, FrameRate.Display);
        // The letters only count the steps: four down from Resume.
        foreach (var _ in "dddd")
            menu.Handle(NoKeys with { Down = true });
        Assert.Equal(Item.FrameRate, menu.Selected);

        // Display is followed by Unlimited, the last rate, and the next step wraps to Thirty, the
        // first. Left goes back over the same edge.
        menu.Handle(NoKeys with { Right = true });
        Assert.Equal(FrameRate.Unlimited, menu.FrameRate);
        Assert.Equal(Command.None, menu.Handle(NoKeys with { Confirm = true }));
        Assert.Equal(FrameRate.Thirty, menu.FrameRate);
        menu.Handle(NoKeys with { Left = true });
        Assert.Equal(FrameRate.Unlimited, menu.FrameRate);
        // A click on this row carries no volume and steps forward as Confirm does.
        Assert.Equal(Command.None, menu.Click(Item.FrameRate, null));
        Assert.Equal(FrameRate.Thirty, menu.FrameRate);
        Assert.Equal(1f, menu.Volume);
    }

    [Fact]
    public void Left_and_right_off_the_sound_and_frame_rate_rows_change_nothing()
    {
        // The highlight is on Resume, and the frame rate left out here defaults to Display.
        var menu = new PauseMenu(0.5f, false);

        menu.Handle(NoKeys with { Right = true });

        Assert.Equal(0.5f, menu.Volume);
        Assert.Equal(FrameRate.Display, menu.FrameRate);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_click_on_a_row_chooses_it_and_on_the_bar_sets_the_volume_where_it_falls(int width, int height)
    {
        var layout = PauseMenuLayout.For(null, width, height);
        var menu = new PauseMenu(1f, false);
        // Rows is indexed by the number of the Item, so the layout and the enum must keep the same
        // order.
        var quit = Centre(layout.Rows[(int)Item.Quit]);
        var bar = layout.Bar;
        var quarter = new Vector2(bar.X + bar.Width * 0.25f, bar.Y + bar.Height / 2f);

        // Off the bar the volume part is null; outside the panel the whole result is.
        Assert.Equal((Item.Quit, (float?)null), layout.Hit(quit));
        Assert.Null(layout.Hit(new Vector2(layout.Panel.X - 5, layout.Panel.Y - 5)));
        var (item, at) = layout.Hit(quarter)!.Value;
        Assert.Equal(Command.None, menu.Click(item, at));
        Assert.Equal(0.25f, menu.Volume, 2);
        // The box belongs to the sound row, yet clicking it switches the mute instead of setting a
        // volume.
        Assert.Equal(Command.None, menu.Click(Item.Sound, layout.Hit(Centre(layout.MuteBox))!.Value.volumeAt));
        Assert.True(menu.Muted);
        // Holds for the tall and the wide screen alike: all four edges of the panel stay inside.
        Assert.True(layout.Panel.X >= 0 && layout.Panel.Y >= 0 && layout.Panel.X + layout.Panel.Width <= width &&
            layout.Panel.Y + layout.Panel.Height <= height, "the panel leaves the screen");
    }

    private static Vector2 Centre(Raylib_cs.Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Any letter other than u, d and c counts as back, so a mistyped press in a test row would not
    /// fail here.
    /// </summary>
    private static MenuKeys Press(string press) => press switch
    {
        "u" => NoKeys with { Up = true },
        "d" => NoKeys with { Down = true },
        "c" => NoKeys with { Confirm = true },
        _ => NoKeys with { Back = true },
    };
}
