using Kestor.Desktop.Rendering;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>Opens the game's window on the display, with its icon and fitted to its monitor, or says why it cannot.</summary>
internal static class WindowOpening
{
    /// <summary>True when the window is open and shown; false where there is no display to open it on (the reason is logged).</summary>
    public static bool Open(DesktopSettings settings, ILog log)
    {
        // raylib brings the process down when its display does not answer, so ask first.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out var held) is { } problem)
        {
            log.Error(NoWindow(problem));
            return false;
        }
        using var display = held;
        // Hidden until it is fitted to its monitor: only then is the monitor known.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, "Kestor");
        if (!Raylib.IsWindowReady())
        {
            log.Error(NoWindow("the display refused it"));
            return false;
        }
        var icon = GameIcon.Draw(GameIcon.WindowSize);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        MonitorFit.FitWindow(settings, log);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    private static string NoWindow(string problem) => $"kestor: cannot open a window: {problem} (--headless runs the game without one)";
}
