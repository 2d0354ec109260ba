using System.Diagnostics;

namespace Kestor.Tests.Desktop;

/// <summary>Runs the built desktop program (copied beside the tests) as a player would start it.</summary>
public static class DesktopProgram
{
    public const string XvfbRun = "xvfb-run";

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Kestor.Desktop.dll");

    /// <summary>Whether a virtual display can be started here.</summary>
    public static bool HasVirtualDisplay => FindOnPath(XvfbRun) is not null;

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the program with these arguments, under a virtual display when asked, with no display at
    /// all, or with DISPLAY naming <paramref name="display"/>; kills it after the timeout.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool virtualDisplay = false, bool noDisplay = false, int timeoutSeconds = 180,
        string? display = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (noDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        if (virtualDisplay)
        {
            start.FileName = XvfbRun;
            foreach (string a in (string[])["-a", "-s", "-screen 0 1280x1024x24", dotnet])
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(Dll);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {start.FileName}");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not finish within {timeoutSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
