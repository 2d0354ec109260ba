using System.Globalization;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

/// <summary>Seeded headless runs repeat exactly, from one process to the next.</summary>
public sealed class DeterminismTests : IDisposable
{
    /// <summary>Long enough for the scripted crowd to meet the level's spinners and pendulums and lose characters to them.</summary>
    private const int Frames = 1500;

    private const int TraceEvery = 30;

    private readonly TempFolder folder = new();

    [Fact]
    public async Task Processes_playing_a_level_with_moving_parts_trace_the_same_positions_frame_by_frame()
    {
        string level = Path.Combine(RepoPaths.Levels, "level009.json");
        // Each process draws its own hash seeds: three of them make a run that only repeats by luck unlikely to pass.
        var runs = Enumerable.Range(0, 3).Select(i => Task.Run(() => DesktopProgram.Run(
        [
            "--headless", "--script-drag", "--level-file", level, "--seed", "1", "--frames", $"{Frames}",
            "--trace-crowd", $"{TraceEvery}", "--data-dir", Path.Combine(folder.Path, $"data{i}"),
        ])));
        var traces = (await Task.WhenAll(runs)).Select(Trace).ToArray();
        Assert.Equal(Frames / TraceEvery, traces[0].Length);
        var counts = traces[0].Select(line => int.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture)).ToArray();
        Assert.True(counts.Max() > counts[^1], $"the crowd lost no one on the way: {string.Join(", ", counts)}");
        for (int i = 1; i < traces.Length; i++)
            Assert.Equal(traces[0], traces[i]);
    }

    private static string[] Trace(DesktopProgram.Result run)
    {
        Assert.True(run.ExitCode == 0, run.Errors);
        return [.. run.Output.Replace("\r", "").Split('\n').Where(line => line.StartsWith("frame ", StringComparison.Ordinal) && line.Contains(':'))];
    }

    public void Dispose() => folder.Dispose();
}
