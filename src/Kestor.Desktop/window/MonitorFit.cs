namespace Kestor.Desktop.Window;

/// <summary>
/// Where the window opens: the asked-for or remembered size and place, fitted to the monitor it opens on.
/// A size larger than the monitor shrinks to it, a place that would put any of the window off the monitor
/// moves it back on, and without a remembered place the window is centred.
/// </summary>
internal static class MonitorFit
{
    /// <summary>The window's size and top-left corner on the desktop for <paramref name="monitor"/> (its corner and size).</summary>
    public static (int width, int height, int x, int y) Fit(int width, int height, int? x, int? y,
        (int x, int y, int width, int height) monitor)
    {
        int w = Math.Clamp(width, CommandLine.MinWindowSide, Math.Max(CommandLine.MinWindowSide, monitor.width));
        int h = Math.Clamp(height, CommandLine.MinWindowSide, Math.Max(CommandLine.MinWindowSide, monitor.height));
        int left = x is int rx ? Math.Clamp(rx, monitor.x, Math.Max(monitor.x, monitor.x + monitor.width - w)) : monitor.x + (monitor.width - w) / 2;
        int top = y is int ry ? Math.Clamp(ry, monitor.y, Math.Max(monitor.y, monitor.y + monitor.height - h)) : monitor.y + (monitor.height - h) / 2;
        return (w, h, left, top);
    }
}
