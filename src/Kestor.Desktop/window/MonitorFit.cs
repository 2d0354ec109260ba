using System.Globalization;
using Kestor.Platform.Services;
using Raylib_cs;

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

    /// <summary>
    /// Gives the window its size and place, fitted to the monitor it opens on: a remembered window larger than
    /// the screen, or placed off it, would otherwise come back so at every launch.
    /// </summary>
    public static void FitWindow(DesktopSettings settings, ILog log)
    {
        int width = settings.WindowWidth ?? DesktopOptions.DefaultWidth;
        int height = settings.WindowHeight ?? DesktopOptions.DefaultHeight;
        int monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            // No monitor to fit to: the window as asked.
            Raylib.SetWindowSize(width, height);
            if (settings.WindowX is int x && settings.WindowY is int y)
                Raylib.SetWindowPosition(x, y);
            return;
        }
        var fit = Fit(width, height, settings.WindowX, settings.WindowY, ((int)corner.X, (int)corner.Y, monitorWidth, monitorHeight));
        if ((fit.width, fit.height) != (width, height) || settings.WindowX is int rx && rx != fit.x || settings.WindowY is int ry && ry != fit.y)
            log.Info($"window: {width} x {height} at {settings.WindowX?.ToString(CultureInfo.InvariantCulture) ?? "-"}, {settings.WindowY?.ToString(CultureInfo.InvariantCulture) ?? "-"} fitted to the monitor ({monitorWidth} x {monitorHeight}): {fit.width} x {fit.height} at {fit.x}, {fit.y}");
        Raylib.SetWindowSize(fit.width, fit.height);
        Raylib.SetWindowPosition(fit.x, fit.y);
    }
}
