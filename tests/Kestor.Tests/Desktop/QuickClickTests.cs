using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Kestor.Desktop.Input;
using Kestor.Platform;

namespace Kestor.Tests.Desktop;

public class QuickClickTests
{
    [Theory]
    [InlineData("press release", false, "pressed released")]
    [InlineData("press", false, "pressed held")]
    [InlineData("press release press", false, "pressed released held")]
    [InlineData("release", false, "")]
    [InlineData("press release", true, "")]
    public void Every_press_between_two_frames_reaches_the_game_once(string events, bool swallow, string seen)
    {
        var buttons = new PointerEvents();
        var pointer = new Pointer();
        foreach (string e in events.Split(' '))
        {
            if (e == "press")
                buttons.Press();
            else
                buttons.Release();
        }

        buttons.FeedInto(pointer, new Vector2(10, 20), swallow);
        pointer.Feed(swallow ? false : buttons.Held, new Vector2(10, 20));
        pointer.BeginFrame();

        string[] flags = [pointer.Pressed ? "pressed" : "", pointer.Released ? "released" : "", pointer.Held ? "held" : ""];
        Assert.Equal(seen, string.Join(' ', flags.Where(f => f.Length > 0)));
        buttons.FeedInto(pointer, new Vector2(10, 20), swallow: false);
        pointer.BeginFrame();
        Assert.False(pointer.Pressed, "a press counts in one frame only");
    }

    [VirtualDisplayFact]
    public void Quick_clicks_on_the_window_start_the_level()
    {
        string data = Path.Combine(Path.GetTempPath(), "kestor-click-" + Guid.NewGuid().ToString("N"));
        using var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            string display = ":" + server.StandardOutput.ReadLine();
            var game = Task.Run(() => DesktopProgram.Run(["--frames", "600", "--data-dir", data], display: display));
            IntPtr x = XOpenDisplay(display);
            Assert.NotEqual(IntPtr.Zero, x);
            // The window sits in the middle of the screen; each click's press and release go out together.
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
            server.Kill();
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
