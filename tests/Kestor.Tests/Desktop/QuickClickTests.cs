/*
 * Covers clicks shorter than a frame at two levels: the PointerEvents queue by itself, and the
 * game's window on a virtual X display. The window test runs the game on a task while its own
 * thread sends clicks through XTest. Started polls the analytics in the data folder for the
 * level's start, after which CloseWindowUnderPointer ends the run. The X calls all use the one
 * connection the test opens.
 */
using System.Runtime.InteropServices;
using Kestor.Desktop.Input;
using Kestor.Platform.Services;

namespace Kestor.Tests.Desktop;

public class QuickClickTests
{
    /// <summary>
    /// A repeat of the state the button is already in is dropped: "press press release" keeps one
    /// press, and the first release of "release press" vanishes because nothing was down. The last
    /// column is the state after the final event.
    /// </summary>
    [Theory]
    [InlineData("press release", "press release", false)]
    [InlineData("press", "press", true)]
    [InlineData("press release press", "press release press", true)]
    [InlineData("press press release", "press release", false)]
    [InlineData("release press", "press", true)]
    public void Presses_and_releases_between_two_frames_are_kept_in_order_once_each(string happened, string kept, bool held)
    {
        var buttons = new PointerEvents();
        foreach (string e in happened.Split(' '))
        {
            if (e == "press")
                buttons.Press();
            else
                buttons.Release();
        }

        Assert.Equal(kept, string.Join(' ', buttons.Events.Select(down => down ? "press" : "release")));
        Assert.True(buttons.Pressed);
        Assert.Equal(held, buttons.Held);
        // Drop ends the frame. It clears the events and Pressed but leaves Held alone, so a button
        // still down stays held into the next frame.
        buttons.Drop();
        Assert.Empty(buttons.Events);
        Assert.False(buttons.Pressed, "a press counts in one frame only");
        Assert.Equal(held, buttons.Held);
    }

    [VirtualDisplayFact]
    public void Quick_clicks_on_the_window_start_the_level()
    {
        // A fresh name for each run keeps an earlier run's analytics from being taken for this
        // level's start.
        string data = Path.Combine(Path.GetTempPath(), "kestor-click-" + Guid.NewGuid().ToString("N"));
        using var server = new VirtualDisplay();
        try
        {
            string display = server.Name;
            // Far more frames than the clicks need: the window is closed, as a player closes it, once the level has
            // started, so the run lasts as long as this machine takes to get there and no longer.
            var game = Task.Run(() => DesktopProgram.Run(["--frames", "1000000", "--data-dir", data], display: display));
            IntPtr x = XOpenDisplay(display);
            Assert.NotEqual(IntPtr.Zero, x);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            bool closeSent = false;
            // The window sits in the middle of the screen; each click's press and release go out together.
            while (!game.IsCompleted && waited.Elapsed < TimeSpan.FromSeconds(150))
            {
                // Clicks are repeated every 50 ms because the first ones can go out before the
                // window exists.
                XTestFakeMotionEvent(x, -1, 640, 512, 0);
                XTestFakeButtonEvent(x, 1, 1, 0);
                XTestFakeButtonEvent(x, 1, 0, 0);
                XFlush(x);
                Thread.Sleep(50);
                // After 90 seconds the window is asked to close even if no level has started,
                // which leaves up to 60 seconds for the run to end and be reported below. When no
                // window was under the pointer, closeSent stays false and the next round tries
                // again.
                if (!closeSent && (Started(data) || waited.Elapsed > TimeSpan.FromSeconds(90)))
                    closeSent = CloseWindowUnderPointer(x);
            }
            XCloseDisplay(x);
            Assert.True(game.IsCompleted, "the window did not close when asked to");

            var result = game.Result;
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
            // The run can also end through the 90-second limit, so the start has to be looked for
            // once more.
            Assert.Contains("\"status\":\"Start\"", File.ReadAllText(Path.Combine(data, JsonLinesAnalytics.FileName)));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    private static bool Started(string data)
    {
        string file = Path.Combine(data, JsonLinesAnalytics.FileName);
        if (!File.Exists(file))
            return false;
        // The game may still have the file open for writing, so the stream allows others to write
        // while it reads.
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Contains("\"status\":\"Start\"");
    }

    /// <summary>Asks the window under the pointer to close, the way a window manager's close button does.</summary>
    private static bool CloseWindowUnderPointer(IntPtr x)
    {
        ulong root = XDefaultRootWindow(x);
        // The child reported here is the window directly below the root. Zero means that the
        // pointer is over the bare root.
        XQueryPointer(x, root, out _, out ulong window, out _, out _, out _, out _, out _);
        if (window == 0)
            return false;
        // Format 32 makes Xlib read the data as longs, and the first of them names the protocol
        // asked for. The program then closes its own window and can exit normally, which killing
        // the connection would not allow.
        var message = new ClientMessage
        {
            Type = 33,
            Window = window,
            MessageType = XInternAtom(x, "WM_PROTOCOLS", false),
            Format = 32,
            Data0 = (long)XInternAtom(x, "WM_DELETE_WINDOW", false),
        };
        // With an empty event mask the X server delivers the event to the client that created the
        // window.
        XSendEvent(x, window, false, 0, ref message);
        XFlush(x);
        return true;
    }

    /// <summary>Xlib's XClientMessageEvent inside its 192-byte XEvent, as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        /// <summary>
        /// The bytes between Type and Window hold the serial, the send_event flag and the display
        /// pointer, left at zero here. Data0 starts at 56, not 52, because a long is aligned to
        /// eight bytes.
        /// </summary>
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    /// <summary>
    /// Window and Atom are C unsigned longs, hence ulong on 64-bit Linux. A bool is marshalled as
    /// four bytes, which matches Xlib's Bool.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child,
        out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessage message);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int pressed, ulong delay);
}
