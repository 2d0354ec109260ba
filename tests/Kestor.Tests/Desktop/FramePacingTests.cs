/*
 * Checks the two halves of frame pacing. FrameCap.For turns the player's choice, the display's
 * refresh and the state of the game into a cap and a vsync flag, and VsyncWatch judges from
 * measured frame lengths whether vsync holds. That verdict is one of the inputs of FrameCap.For,
 * but the two are tested apart here.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class FramePacingTests
{
    [Theory]
    // Choice, display refresh (0: unknown), vsync seen to hold, paused or unfocused; the cap (0: none) and vsync.
    [InlineData(FrameRate.Display, 144, true, false, 0, true)]
    [InlineData(FrameRate.Display, 144, false, false, 144, true)]
    [InlineData(FrameRate.Display, 0, false, false, 60, true)]
    [InlineData(FrameRate.Display, 60, true, true, 30, true)]
    [InlineData(FrameRate.Thirty, 144, true, false, 30, true)]
    [InlineData(FrameRate.Sixty, 144, false, false, 60, true)]
    [InlineData(FrameRate.Sixty, 144, true, true, 30, true)]
    [InlineData(FrameRate.Unlimited, 60, false, false, 0, false)]
    [InlineData(FrameRate.Unlimited, 60, true, true, 30, false)]
    public void The_cap_follows_the_choice_the_display_and_whether_the_game_is_in_front(
        FrameRate rate, int refresh, bool vsyncHonoured, bool idle, int fps, bool vsync)
    {
        // Being idle gives 30 whatever the choice. Otherwise Display needs no cap while vsync
        // holds, and falls back to the refresh rate, or to 60 when that is unknown.
        Assert.Equal((fps, vsync), FrameCap.For(rate, refresh, vsyncHonoured, idle));
    }

    [Theory]
    // Frame lengths at a 60 Hz display, and whether vsync is still taken to hold after them.
    [InlineData(0.0167f, true)]
    [InlineData(0.004f, false)]
    [InlineData(0.05f, true)]
    public void Vsync_is_taken_to_hold_until_most_frames_come_faster_than_the_display(float seconds, bool honoured)
    {
        var watch = new VsyncWatch();

        // Fills one whole window with equal frames. At 60 Hz a frame lasts about 0.0167 s, so
        // 0.004 s is too fast for vsync, while 0.05 s is only a slow frame.
        for (int i = 0; i < VsyncWatch.Window; i++)
            watch.Observe(seconds, 60);

        Assert.Equal(honoured, watch.Honoured);
    }

    [Fact]
    public void A_few_fast_frames_among_vsynced_ones_do_not_turn_the_cap_on_and_once_off_vsync_stays_off()
    {
        var watch = new VsyncWatch();
        // Every fifth frame is fast, a fifth of each window, which is too few to count against
        // vsync.
        for (int i = 0; i < VsyncWatch.Window * 4; i++)
            watch.Observe(i % 5 == 0 ? 0.002f : 0.0166f, 60);
        Assert.True(watch.Honoured);

        for (int i = 0; i < VsyncWatch.Window; i++)
            watch.Observe(0.003f, 60);
        // A full window of display-length frames would pass on its own, so the verdict below shows
        // that it sticks.
        for (int i = 0; i < VsyncWatch.Window; i++)
            watch.Observe(0.0167f, 60);

        Assert.False(watch.Honoured);
    }
}
