using System.Diagnostics;

namespace Kestor.Tests.Desktop;

/// <summary>An X server of the test's own (Xvfb), on a display number it picks; stopped when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    public VirtualDisplay()
    {
        server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        Name = ":" + server.StandardOutput.ReadLine();
    }

    /// <summary>The display's name, as DISPLAY gives it.</summary>
    public string Name { get; }

    public void Dispose()
    {
        server.Kill();
        server.Dispose();
    }
}
