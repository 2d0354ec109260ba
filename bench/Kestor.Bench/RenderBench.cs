using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestor.Bench;

/// <summary>
/// The drawing cost of a crowd: the game's window in a 540 × 960 virtual display (Xvfb, drawn by Mesa's software
/// renderer), playing a level of one long road (its end bounce far past where the run gets to) with a crowd of a given size, under the scripted finger that holds
/// it running and keeps it reshaping, tall and wide. The window times every frame (the game's tick, the drawing
/// and the swap) and reports its frames after the first few.
/// </summary>
public static partial class RenderBench
{
    public static readonly int[] Sizes = [200, 500];

    /// <summary>Frames of one run: the splash and the level's start take the first four seconds, the crowd reshapes the rest.</summary>
    private const int Frames = 1800;

    private const string Screen = "-screen 0 1280x1024x24";

    /// <summary>Runs tried before giving up: a virtual display started beside another at the same moment may lose its number.</summary>
    private const int Attempts = 3;

    /// <summary>Whether the virtual display can be started here.</summary>
    public static bool Available => FindOnPath("xvfb-run") is not null;

    /// <summary>"render N: mean X ms, p99 Y ms, fps Z", or why there is no figure.</summary>
    public static string Run(int size)
    {
        string result = "";
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            result = RunOnce(size, out bool measured);
            if (measured)
                break;
        }
        return result;
    }

    private static string RunOnce(int size, out bool measured)
    {
        measured = false;
        string folder = Directory.CreateTempSubdirectory("kestor-render-bench-").FullName;
        try
        {
            string level = Path.Combine(folder, "crowd.json");
            File.WriteAllText(level, LevelOf(size));
            // Drawing as fast as it can: the cost of a frame, not the display's pace.
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.WriteAllText(Path.Combine(folder, "data", "settings.json"), "{ \"frameRate\": \"unlimited\" }");
            string program = Path.Combine(AppContext.BaseDirectory, "Kestor.Desktop.dll");
            var start = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string arg in (string[])["-a", "-s", Screen, "dotnet", program, "--level-file", level, "--script-drag",
                "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--width", "540", "--height", "960",
                "--data-dir", Path.Combine(folder, "data")])
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var match = FrameLine().Match(output);
            if (process.ExitCode != 0 || !match.Success)
                return $"render {size}: no figure (exit {process.ExitCode}): {LastLine(errors.Result)}";
            measured = true;
            return $"render {size}: mean {match.Groups["mean"].Value} ms, p99 {match.Groups["p99"].Value} ms, fps {match.Groups["fps"].Value}";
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
}
