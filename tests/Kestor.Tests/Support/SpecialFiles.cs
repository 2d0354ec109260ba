using System.Diagnostics;
using Kestor.Platform;

namespace Kestor.Tests.Support;

/// <summary>Files that are not regular files, the way a hostile machine lays them where the game expects its own.</summary>
internal static class SpecialFiles
{
    /// <summary>A named pipe at <paramref name="path"/> that nobody writes to.</summary>
    public static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Lays down a file of the asked kind at <paramref name="path"/>: "device" a link to /dev/zero, which reads
    /// for ever, "pipe" a named pipe nobody writes to, which blocks whoever opens it to read.
    /// </summary>
    public static void Make(string kind, string path)
    {
        if (kind == "pipe")
            MakePipe(path);
        else
            File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>
    /// Runs <paramref name="action"/> and fails instead of hanging the test run when it does not come back:
    /// the faults these files provoke are hangs.
    /// </summary>
    public static T Returns<T>(Func<T> action)
    {
        var run = Task.Run(action);
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), "the game waited on a file that is not a regular file");
        return run.Result;
    }
}
