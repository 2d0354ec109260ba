/*
 * Starts the built desktop program as a separate process with the bot's options, then checks its
 * exit status and its text. A test that plays writes a level file into the temp folder and keeps
 * its --data-dir there too, so Dispose clears both away. The statuses tell the outcomes apart: 0
 * for a level the bot wins, 1 for one it loses, 2 for options refused before play.
 */
using Kestor.Tests.Autoplay;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

/// <summary>The bot's options as a designer types them.</summary>
public sealed class AutoplayProgramTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void Autoplay_of_a_level_file_prints_one_result_line_and_exits_1_when_the_level_is_lost()
    {
        string level = folder.Write("closed.json", LevelCheckTests.ClosedRoad);

        var result = DesktopProgram.Run(["--autoplay", "--headless", "--level-file", level, "--data-dir", Path.Combine(folder.Path, "data")]);

        Assert.Equal(1, result.ExitCode);
        // Carriage returns are dropped so one pattern fits Windows and Unix line ends. The anchors
        // make any other text before or after the result line fail the test.
        Assert.Matches(@"^closed\.json: lost at z [0-9.]+, [0-9.]+ s\n$", result.Output.Replace("\r", ""));
    }

    [Fact]
    public void A_crowd_of_eighty_crosses_a_bridge_and_the_bot_finishes_the_level()
    {
        string shipped = File.ReadAllText(Path.Combine(RepoPaths.Levels, "level015.json"));
        // Only the crowd size is changed, by a text replacement that relies on the shipped file
        // writing the key with a plain whole number; the road and the bridge stay as shipped.
        string level = folder.Write("bridge80.json", System.Text.RegularExpressions.Regex.Replace(shipped, "\"startingCharacters\":\\s*\\d+", "\"startingCharacters\": 80"));

        var result = DesktopProgram.Run(["--autoplay", "--headless", "--level-file", level, "--data-dir", Path.Combine(folder.Path, "data")]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Matches(@"^bridge80\.json: won, score [0-9]+, pad [0-9]+, crowd [0-9]+, [0-9.]+ s\n$", result.Output.Replace("\r", ""));
    }

    [Fact]
    public void Check_levels_prints_a_row_per_file_and_the_summary_and_fails_unless_every_level_is_won()
    {
        string levels = Path.Combine(folder.Path, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "closed.json"), LevelCheckTests.ClosedRoad);

        var result = DesktopProgram.Run(["--check-levels", levels, "--data-dir", Path.Combine(folder.Path, "data")]);

        Assert.Equal(1, result.ExitCode);
        var lines = result.Output.Replace("\r", "").TrimEnd('\n').Split('\n');
        // One themes line, one row for the single file in the folder, and the summary.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("themes: ", lines[0]);
        Assert.StartsWith("closed.json: lint ok, lost at z ", lines[1]);
        Assert.Equal("levels: 0 won, 1 lost, 0 refused, 0 no input needed", lines[2]);
    }

    [Theory]
    [InlineData("--autoplay --headless", "kestor: --autoplay with --headless needs --level-file FILE or --level N")]
    [InlineData("--check-levels /nowhere --level 2", "kestor: --check-levels plays a whole folder; it cannot be used with --level or --level-file")]
    public void A_bot_option_without_what_it_needs_is_refused_with_status_2(string line, string firstLine)
    {
        // The folder /nowhere need not exist: the clash of options is what must be reported first.
        var result = DesktopProgram.Run(line.Split(' '));

        Assert.Equal(2, result.ExitCode);
        Assert.Equal(firstLine, result.Errors.Replace("\r", "").Split('\n')[0]);
    }

    public void Dispose() => folder.Dispose();
}
