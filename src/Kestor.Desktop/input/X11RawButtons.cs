using System.Runtime.InteropServices;

namespace Kestor.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases straight from the X server, on a connection of our own:
/// raylib only looks at the button's state once a frame, so a click that begins and ends between two
/// frames never reaches it. Raw button events go to every client that asks for them without taking them
/// from the window, so raylib still sees its own. None where X or its input extension is missing.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string XLibrary = "libX11.so.6";
    private const string XInputLibrary = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    /// <summary>Bytes of an XEvent, of the mask covering the raw button events, and offsets into the event records.</summary>
    private const int EventBytes = 192;
    private const int MaskBytes = 4;
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr x;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pendingCount;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private readonly byte[] buffer = new byte[EventBytes];

    private X11RawButtons(IntPtr x, IntPtr xi, IntPtr display, int opcode)
    {
        this.x = x;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pendingCount = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x, "XCloseDisplay");
    }

    /// <summary>Listens on the display named by DISPLAY; none where that cannot be done.</summary>
    public static X11RawButtons? Open(string? displayName)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName))
            return null;
        if (!NativeLibrary.TryLoad(XLibrary, out var x))
            return null;
        if (!NativeLibrary.TryLoad(XInputLibrary, out var xi))
        {
            NativeLibrary.Free(x);
            return null;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x, "XCloseDisplay");
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(displayName), 0];
        IntPtr display;
        fixed (byte* at = name)
            display = open(at);
        if (display != IntPtr.Zero && Listen(x, xi, display) is int opcode)
            return new X11RawButtons(x, xi, display, opcode);
        if (display != IntPtr.Zero)
            close(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x);
        return null;
    }

    /// <summary>
    /// Moves the left button's events that arrived since the last call into <paramref name="events"/>; presses
    /// count only while the pointer is over the window (<paramref name="overWindow"/>).
    /// </summary>
    public void Drain(PointerEvents events, bool overWindow)
    {
        fixed (byte* e = buffer)
        {
            while (pendingCount(display) > 0)
            {
                nextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || getEventData(display, e) == 0)
                    continue;
                int type = *(int*)(e + CookieEventType);
                byte* raw = *(byte**)(e + CookieData);
                if (*(int*)(raw + RawDetail) == LeftButton)
                {
                    if (type == RawButtonPress && overWindow)
                        events.Press();
                    else if (type == RawButtonRelease)
                        events.Release();
                }
                freeEventData(display, e);
            }
        }
    }

    public void Dispose()
    {
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x);
    }

    /// <summary>Asks for raw button events on the root window; the input extension's number, or none without XInput 2.</summary>
    private static int? Listen(IntPtr x, IntPtr xi, IntPtr display)
    {
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x, "XQueryExtension");
        var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x, "XFlush");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<IntPtr, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        int opcode, firstEvent, firstError;
        byte[] extension = [.. "XInputExtension"u8, 0];
        fixed (byte* name = extension)
        {
            if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
                return null;
        }
        // Raw events reach every client that asks, grabs or not, from version 2.1 on.
        int major = 2, minor = 2;
        if (queryVersion(display, &major, &minor) != 0 || major < 2 || major == 2 && minor < 1)
            return null;

        byte* bits = stackalloc byte[MaskBytes];
        new Span<byte>(bits, MaskBytes).Clear();
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        // XIEventMask: device id, mask length, mask.
        byte* mask = stackalloc byte[16];
        *(int*)mask = AllMasterDevices;
        *(int*)(mask + 4) = MaskBytes;
        *(byte**)(mask + 8) = bits;
        if (selectEvents(display, rootWindow(display), mask, 1) != 0)
            return null;
        flush(display);
        return opcode;
    }
}
