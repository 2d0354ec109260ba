using System.Runtime.InteropServices;

namespace Kestor.Desktop.Window;

/// <summary>
/// Whether a window can be opened here. raylib's window brings the whole process down when the display it
/// is given does not answer, so the display is asked first, the way raylib will ask it: this raylib draws
/// through X11 on Linux, so an X display named by DISPLAY must accept a connection.
/// </summary>
internal static class DisplayCheck
{
    private const string XLibrary = "libX11.so.6";

    /// <summary>Why no window can be opened on the display named, or none when one can.</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay)
                ? "there is no display"
                : $"there is no X display (DISPLAY is not set; the Wayland display {waylandDisplay} needs XWayland)";
        }
        if (!NativeLibrary.TryLoad(XLibrary, out var library))
            return $"there is no X library ({XLibrary}) to reach the display {display}";
        try
        {
            return Answers(library, display) ? null : $"the display {display} does not answer";
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe bool Answers(IntPtr library, string display)
    {
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(display), 0];
        IntPtr connection;
        fixed (byte* at = name)
            connection = open(at);
        if (connection == IntPtr.Zero)
            return false;
        close(connection);
        return true;
    }
}
