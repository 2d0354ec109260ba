using System.Runtime.InteropServices;
using Kestor.Desktop.Input;
using Kestor.Platform;

namespace Kestor.Tests.Desktop;

public class QuickClickTests
{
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
        buttons.Drop();
        Assert.Empty(buttons.Events);
        Assert.False(buttons.Pressed, "a press counts in one frame only");
        Assert.Equal(held, buttons.Held);
    }

    [VirtualDisplayFact]
    public void Quick_clicks_on_the_window_start_the_level()
    {
        string data = Path.Combine(Path.GetTempPath(), "kestor-click-" + Guid.NewGuid().ToString("N"));
        using var server = new VirtualDisplay();
        try
        {
            string display = server.Name;
            var game = Task.Run(() => DesktopProgram.Run(["--frames", "1200", "--data-dir", data], display: display));
            IntPtr x = XOpenDisplay(display);
            Assert.NotEqual(IntPtr.Zero, x);
            // The window sits in the middle of the screen; each click's press and release go out together. The run is
            // long enough that clicks still come after the level is up on a machine slow to load it.
            while (!game.IsCompleted)
            {
                XTestFakeMotionEvent(x, -1, 640, 512, 0);
                XTestFakeButtonEvent(x, 1, 1, 0);
                XTestFakeButtonEvent(x, 1, 0, 0);
                XFlush(x);
                Thread.Sleep(150);
            }
            XCloseDisplay(x);

            var result = game.Result;
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
            Assert.Contains("\"status\":\"Start\"", File.ReadAllText(Path.Combine(data, JsonLinesAnalytics.FileName)));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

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
