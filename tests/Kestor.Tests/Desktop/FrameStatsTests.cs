/*
 * Checks the summary line FrameStats makes from frame times in milliseconds.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_warm_up_frames_are_left_out_of_the_figures()
    {
        var stats = new FrameStats(130);
        for (int i = 0; i < FrameStats.WarmUpFrames; i++)
            stats.Add(500);
        for (int i = 0; i < 99; i++)
            stats.Add(10);
        // The 100 counted frames give a mean of (99 × 10 + 40) / 100 = 10.30 and 1000 / 10.30 =
        // 97.1 fps; the 99th in order is still 10.
        stats.Add(40);

        Assert.Equal("frames 130: mean 10.30 ms, p99 10.00 ms, fps 97.1", stats.Summary());
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_counts_every_frame()
    {
        var stats = new FrameStats(2);
        stats.Add(20);
        stats.Add(30);

        Assert.Equal("frames 2: mean 25.00 ms, p99 30.00 ms, fps 40.0", stats.Summary());
    }
}
