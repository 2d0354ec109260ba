using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestor.Bench;

/// <summary>
/// What the window costs: the game's window in a 540 × 960 virtual display (Xvfb, drawn by Mesa's software
/// renderer), playing a level of one long road (its end bounce far past where the run gets to) with a crowd of a
/// given size, under the scripted finger that holds it running and keeps it reshaping, tall and wide. The window
/// times every frame (the game's tick, the drawing and the swap) and reports its frames after the first few; the
/// same run held to 60 frames a second gives the processor time a player's machine pays; and the published build
/// started for one frame gives the wait from launch to the first picture.
/// </summary>
public static partial class RenderBench
{
    public static readonly int[] Sizes = [200, 500];

    /// <summary>The crowd of the processor-time run.</summary>
    public const int CpuSize = 200;

    /// <summary>Frames of one run: the splash and the level's start take the first four seconds, the crowd reshapes the rest.</summary>
    private const int Frames = 1800;

    /// <summary>Frames of the processor-time run, at 60 a second.</summary>
    private const int CpuFrames = 900;

    /// <summary>Starts of the published build timed after one not counted; their median is quoted.</summary>
    private const int FirstFrameRuns = 5;

    /// <summary>Whether the virtual display can be started here.</summary>
    public static bool Available => FindOnPath("Xvfb") is not null;

    /// <summary>The published linux-x64 build beside the sources, where tools/make-release.sh puts it.</summary>
    private static string PublishedProgram =>
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "artifacts", "publish", "linux-x64", "Kestor.Desktop"));

    /// <summary>"render N: mean X ms, p99 Y ms, fps Z", or why there is no figure.</summary>
    public static string Run(VirtualScreen screen, int size)
    {
        var run = Play(screen, size, Frames, "unlimited");
        if (run.Problem is not null)
            return $"render {size}: no figure: {run.Problem}";
        var match = FrameLine().Match(run.Output);
        return $"render {size}: mean {match.Groups["mean"].Value} ms, p99 {match.Groups["p99"].Value} ms, fps {match.Groups["fps"].Value}";
    }

    /// <summary>
    /// "cpu 60fps N: X cores": processor seconds per second of play, held to 60 frames a second. A run of one
    /// frame is taken off, so starting the program does not count.
    /// </summary>
    public static string Cpu(VirtualScreen screen)
    {
        var start = Play(screen, CpuSize, 1, "60");
        var run = Play(screen, CpuSize, CpuFrames, "60");
        if ((start.Problem ?? run.Problem) is { } problem)
            return $"cpu 60fps {CpuSize}: no figure: {problem}";
        double cores = (run.CpuSeconds - start.CpuSeconds) / (run.WallSeconds - start.WallSeconds);
        return string.Create(CultureInfo.InvariantCulture, $"cpu 60fps {CpuSize}: {cores:F2} cores");
    }

    /// <summary>"first frame: X s": the published build from launch to the end of its first frame, the whole process.</summary>
    public static string FirstFrame(VirtualScreen screen)
    {
        string program = PublishedProgram;
        if (!File.Exists(program))
            return $"first frame: no published build at {program} (tools/make-release.sh linux-x64 makes it)";
        var times = new List<double>();
        for (int i = 0; i <= FirstFrameRuns; i++)
        {
            var run = Launch(screen, program, [], ["--level", "2", "--frames", "1"], null);
            if (run.Problem is not null)
                return $"first frame: no figure: {run.Problem}";
            if (i > 0)
                times.Add(run.WallSeconds);
        }
        times.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"first frame: {times[times.Count / 2]:F2} s (median of {FirstFrameRuns}, {times[0]:F2} to {times[^1]:F2})");
    }

    private static Result Play(VirtualScreen screen, int size, int frames, string frameRate)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Kestor.Desktop.dll");
        return Launch(screen, "dotnet", [program], ["--script-drag", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--width", "540", "--height", "960"], (LevelOf(size), frameRate));
    }

    /// <summary>Runs the window program to its end in a fresh data folder, with a level and a frame rate of its own when given.</summary>
    private static Result Launch(VirtualScreen screen, string program, string[] first, string[] args, (string level, string frameRate)? play)
    {
        string folder = Directory.CreateTempSubdirectory("kestor-render-bench-").FullName;
        try
        {
            string data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = screen.Display;
            foreach (string arg in first.Concat(args).Concat(["--data-dir", data]))
                start.ArgumentList.Add(arg);
            if (play is var (level, frameRate))
            {
                string file = Path.Combine(folder, "crowd.json");
                File.WriteAllText(file, level);
                start.ArgumentList.Add("--level-file");
                start.ArgumentList.Add(file);
                File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "frameRate": "{{frameRate}}" }""");
            }
            double cpuBefore = ChildCpu.Seconds();
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            double wall = clock.Elapsed.TotalSeconds;
            double cpu = ChildCpu.Seconds() - cpuBefore;
            if (process.ExitCode != 0 || !FrameLine().IsMatch(output))
                return new Result(output, wall, cpu, $"exit {process.ExitCode}: {LastLine(errors.Result)}");
            return new Result(output, wall, cpu, null);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string LastLine(string text)
    {
        string[] lines = text.Trim().Split('\n');
        return lines[^1].Trim();
    }

    private static string LevelOf(int size) =>
        $$"""
        {
          "level": { "startingCharacters": {{size}}, "startZPosition": 0 },
          "objects": [
            { "template": "Road", "position": [0, 0, -20], "fields": { "length": 5000 } },
            { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 4950, "edgeZ": 4980 } }
          ]
        }
        """;

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    [GeneratedRegex(@"frames \d+: mean (?<mean>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, fps (?<fps>[\d.]+)")]
    private static partial Regex FrameLine();

    /// <summary>One run: what it printed, its wall and processor seconds, and what went wrong, if anything.</summary>
    private sealed record Result(string Output, double WallSeconds, double CpuSeconds, string? Problem);
}
