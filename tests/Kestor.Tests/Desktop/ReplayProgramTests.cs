/*
 * Drives the program from the command line through keeping, replaying, refusing and reporting
 * runs, and checks exit codes, output and files. Each test writes a closed-road level and lets the
 * bot play it headless, which leaves replays in the data folder for the later commands to use. A
 * lost run ends with status 1, and a replay that cannot be used ends with status 2. xunit makes a
 * new instance for each test, so the temporary folder is not shared.
 */
using Kestor.Tests.Autoplay;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

/// <summary>Runs kept as replays and played back by the program, in a fresh process each.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string Data => Path.Combine(folder.Path, "data");

    [Fact]
    public void The_bots_run_is_kept_and_its_replay_prints_the_same_line_and_status()
    {
        string level = folder.Write("closed.json", LevelCheckTests.ClosedRoad);
        var played = DesktopProgram.Run(["--autoplay", "--headless", "--level-file", level, "--data-dir", Data]);
        // Ordinal order puts "best-" before "run-", which fixes what kept[0] and kept[1] are
        // below.
        string[] kept = Directory.GetFiles(Path.Combine(Data, "replays")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(2, kept.Length);
        Assert.Equal("best-closed.kreplay", kept[0]);
        Assert.Matches(@"^run-\d{8}-\d{6}-\d{7}-closed\.kreplay$", kept[1]);

        // The replay gets a data folder of its own, so nothing saved by the first run there can
        // affect it.
        var replayed = DesktopProgram.Run(["--headless", "--replay", Path.Combine(Data, "replays", kept[1]), "--level-file", level,
            "--data-dir", Path.Combine(folder.Path, "other")]);

        Assert.Equal(1, played.ExitCode);
        Assert.Equal((played.ExitCode, played.Output), (replayed.ExitCode, replayed.Output));
        Assert.StartsWith("closed.json: lost at z", replayed.Output);
    }

    [Fact]
    public void A_replay_of_another_level_or_a_damaged_one_is_refused_with_status_2()
    {
        string level = folder.Write("closed.json", LevelCheckTests.ClosedRoad);
        DesktopProgram.Run(["--autoplay", "--headless", "--level-file", level, "--data-dir", Data]);
        string replay = Path.Combine(Data, "replays", "best-closed.kreplay");
        // The length goes from 60 to 61, so the level no longer matches the one recorded. Replace
        // needs this exact text in ClosedRoad; if the spacing there changed, the level would stay
        // the same and the refusal would not come.
        string edited = folder.Write("edited.json", LevelCheckTests.ClosedRoad.Replace("\"length\": 60", "\"length\": 61", StringComparison.Ordinal));
        string damaged = Path.Combine(folder.Path, "damaged.kreplay");
        // Dropping the last three bytes imitates a replay whose writing was cut off.
        File.WriteAllBytes(damaged, File.ReadAllBytes(replay)[..^3]);

        var otherLevel = DesktopProgram.Run(["--headless", "--replay", replay, "--level-file", edited, "--data-dir", Data]);
        var cut = DesktopProgram.Run(["--headless", "--replay", damaged, "--level-file", level, "--data-dir", Data]);

        Assert.Equal(2, otherLevel.ExitCode);
        Assert.Contains($"{edited} is not the level {replay} was played on", otherLevel.Errors);
        Assert.Equal(2, cut.ExitCode);
        Assert.Contains($"kestor: --replay: {damaged}: damaged", cut.Errors);
        // A refusal goes to the error stream only, so a script reading the output never takes it
        // for a result line.
        Assert.Equal("", otherLevel.Output + cut.Output);
    }

    [Fact]
    public void A_report_from_the_command_line_says_where_it_put_the_last_run()
    {
        string level = folder.Write("closed.json", LevelCheckTests.ClosedRoad);
        DesktopProgram.Run(["--autoplay", "--headless", "--level-file", level, "--data-dir", Data]);

        var report = DesktopProgram.Run(["--report", Path.Combine(folder.Path, "reports"), "--data-dir", Data]);

        Assert.Equal(0, report.ExitCode);
        string where = Assert.Single(Directory.GetDirectories(Path.Combine(folder.Path, "reports")));
        Assert.Equal($"kestor: report saved in {where}", report.Output.Trim());
        // The pattern leaves out best-closed.kreplay, so this counts the last run alone.
        Assert.Single(Directory.GetFiles(where, "run-*-closed.kreplay"));
        Assert.True(File.Exists(Path.Combine(where, "kestor.log")));
    }

    public void Dispose() => folder.Dispose();
}
