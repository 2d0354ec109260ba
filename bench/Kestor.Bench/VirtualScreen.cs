using System.Diagnostics;

namespace Kestor.Bench;

/// <summary>
/// A virtual display (Xvfb, drawn by Mesa's software renderer) for the window's benchmarks, started once: the
/// programs measured run as children of this process, so the processor time they use is theirs alone.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The DISPLAY a program draws on.</summary>
    public string Display { get; }

    /// <summary>Starts a display of 1280 × 1024 on a number of its own choosing; none where Xvfb does not start.</summary>
    public static VirtualScreen? Start(out string problem)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(arg);
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = $"cannot start Xvfb: {e.Message}";
            return null;
        }
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || number.Result is not { Length: > 0 } display)
        {
            server.Kill();
            server.Dispose();
            problem = "Xvfb did not say which display it opened";
            return null;
        }
        problem = "";
        return new VirtualScreen(server, ":" + display.Trim());
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }
}
