using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// Holds the window to the frame rate the player chose (see <see cref="FrameCap"/>): hands raylib its cap and
/// vsync when they change, and watches the frames for a vsync that does not hold.
/// </summary>
internal sealed class FramePacing(FrameRate rate)
{
    /// <summary>Frames between two readings of the display's refresh rate: the window may move to another display.</summary>
    private const int RefreshReadEvery = 120;

    private readonly VsyncWatch vsync = new();
    private (int fps, bool vsync) applied = (-1, true);
    private int refreshRate;
    private int sinceRefreshRead = RefreshReadEvery;

    public FrameRate Rate { get; set; } = rate;

    /// <summary>The display's refresh rate, as last read (0 before the first frame or where it does not say).</summary>
    public int RefreshRate => refreshRate;

    /// <summary>Before a frame: the last frame's length in seconds, and whether the game is paused or in the background.</summary>
    public void Frame(float lastFrame, bool idle)
    {
        if (++sinceRefreshRead >= RefreshReadEvery)
        {
            refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            sinceRefreshRead = 0;
        }
        if (applied == (0, true))
            vsync.Observe(lastFrame, refreshRate > 0 ? refreshRate : FrameCap.FallbackRefresh);
        var wanted = FrameCap.For(Rate, refreshRate, vsync.Honoured, idle);
        if (wanted == applied)
            return;
        Raylib.SetTargetFPS(wanted.fps);
        if (wanted.vsync != applied.vsync)
        {
            if (wanted.vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        applied = wanted;
    }
}
