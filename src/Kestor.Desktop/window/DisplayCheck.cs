using System.Runtime.InteropServices;

namespace Kestor.Desktop.Window;

/// <summary>
/// Whether a window can be opened here. raylib's window brings the whole process down when the display it
/// is given does not answer, so the display is asked first, the way raylib will ask it: this raylib draws
/// through X11 on Linux, so an X display named by DISPLAY must accept a connection. The connection is held
/// until the window is open: an X server whose last client leaves starts over, and turns away whoever
/// comes while it does.
/// </summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private const string XLibrary = "libX11.so.6";

    private readonly IntPtr library;
    private readonly IntPtr connection;

    private DisplayCheck(IntPtr library, IntPtr connection)
    {
        this.library = library;
        this.connection = connection;
    }

    /// <summary>
    /// Why no window can be opened on the display named, or none when one can; then <paramref name="held"/>
    /// keeps a connection to it open until it is disposed, once the window is open.
    /// </summary>
    public static string? Problem(string? display, string? waylandDisplay, out DisplayCheck? held)
    {
        held = null;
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
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(display), 0];
        IntPtr connection;
        fixed (byte* at = name)
            connection = open(at);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(library);
            return $"the display {display} does not answer";
        }
        held = new DisplayCheck(library, connection);
        return null;
    }

    public void Dispose()
    {
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        close(connection);
        NativeLibrary.Free(library);
    }
}
