/*
 * Runs the desktop program as a child process and checks what a player would meet: exit status,
 * terminal text, and the files left in the data folder. Most of the cases are headless; the window
 * is tried with no display, with one that does not answer, and on a virtual screen. The folder
 * field is shared by a test and its child processes, while the lock test also holds a data folder
 * in this process to stand for a first running copy.
 */
using System.Text.RegularExpressions;
using Kestor.Content.Levels;
using Kestor.Desktop.Rendering;
using Kestor.Desktop.Window;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestor-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void A_headless_run_of_600_frames_leaves_its_log_and_analytics_in_the_data_folder()
    {
        string data = Path.Combine(folder, "data");
        var result = DesktopProgram.Run(["--headless", "--frames", "600", "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.True(File.Exists(Path.Combine(data, FileLog.FileName)));
        Assert.True(File.Exists(Path.Combine(data, JsonLinesAnalytics.FileName)));
        // The timing summary goes to standard output, and its numbers are left open because they
        // depend on the machine.
        Assert.Matches(@"frames 600: mean [0-9.]+ ms, p99 [0-9.]+ ms, fps [0-9.]+", result.Output);
    }

    [Fact]
    public void The_icon_written_for_a_desktop_entry_is_a_square_picture_with_round_corners_and_the_version_is_the_builds()
    {
        string icon = Path.Combine(folder, "icons", "kestor.png");

        var written = DesktopProgram.Run(["--write-icon", icon]);
        var version = DesktopProgram.Run(["--version"]);

        Assert.True(written.ExitCode == 0, $"exit {written.ExitCode}\n{written.Errors}");
        var png = PngImage.Load(icon);
        Assert.Equal((GameIcon.FileSize, GameIcon.FileSize), (png.Width, png.Height));
        // Pixels take four bytes, alpha last, so index 3 is the alpha of the first pixel: the
        // corner must be fully transparent.
        Assert.Equal(0, png.Rgba[3]);
        // Row times width plus column gives the pixel, times 4 its first byte, plus 3 its alpha.
        // In a 4 by 4 picture the middle is (2 * 4 + 2) * 4 + 3 = 43. It must be fully opaque.
        Assert.Equal(255, png.Rgba[(png.Height / 2 * png.Width + png.Width / 2) * 4 + 3]);
        Assert.Equal($"Kestor {typeof(GameVersion).Assembly.GetName().Version!.ToString(3)}", version.Output.Trim());
    }

    [Fact]
    public void The_largest_crowd_a_level_may_start_with_plays_without_a_walk_guard_warning()
    {
        string level = Path.Combine(folder, "crowd500.json");
        string sandbox = File.ReadAllText(Path.Combine(RepoPaths.Levels, "level002.json"));
        // The crowd is taken from LevelSettings.MaxCharacters, so the test follows the limit when
        // it is raised.
        File.WriteAllText(level, Regex.Replace(sandbox, "\"startingCharacters\":\\s*\\d+", $"\"startingCharacters\": {LevelSettings.MaxCharacters}"));
        string data = Path.Combine(folder, "data");

        var result = DesktopProgram.Run(["--headless", "--frames", "900", "--script-drag", "--level-file", level, "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        string log = File.ReadAllText(Path.Combine(data, FileLog.FileName));
        // The run can end with status 0 and still have logged the warning, so the log has to be
        // searched as well.
        Assert.DoesNotContain("Infinite Loop", log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_level_file_that_cannot_be_played_is_refused_with_status_2()
    {
        string level = Path.Combine(folder, "broken.json");
        // The JSON stops after a key, so reading it must fail.
        File.WriteAllText(level, "{ \"level\": ");
        string data = Path.Combine(folder, "data");

        var result = DesktopProgram.Run(["--headless", "--frames", "5", "--level-file", level, "--data-dir", data]);

        Assert.Equal(2, result.ExitCode);
        // The log's error names the fault, then the refusal.
        var lines = result.Errors.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: broken.json: ", lines[0]);
        Assert.StartsWith($"kestor: --level-file: {level} is not a playable level", lines[1]);
        // The fault must also reach the log file, for a player who did not see the terminal.
        Assert.Contains("broken.json", File.ReadAllText(Path.Combine(data, FileLog.FileName)));
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_message_instead_of_a_crash()
    {
        var result = DesktopProgram.Run(["--frames", "10", "--data-dir", Path.Combine(folder, "data")], noDisplay: true);

        Assert.Equal(1, result.ExitCode);
        // The game's own lines, and none of raylib's or the sound library's, on the terminal.
        var lines = result.Errors.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the last line is fixed; warnings may come before it, as the next check allows.
        Assert.Equal("error: kestor: cannot open a window: there is no display (--headless runs the game without one)", lines[^1]);
        Assert.All(lines, l => Assert.Matches("^(warning|error): ", l));
        Assert.Empty(result.Output);
    }

    [Fact]
    public void A_display_that_answers_nobody_is_refused_with_a_message_instead_of_a_crash()
    {
        // The display is named but gives no answer, so a check that only looks for a DISPLAY
        // variable would not catch it.
        var result = DesktopProgram.Run(["--frames", "10", "--data-dir", Path.Combine(folder, "data")], display: DisplayCheckTests.Silent);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains($"cannot open a window: the display {DisplayCheckTests.Silent} does not answer (--headless runs the game without one)", result.Errors);
    }

    [Theory]
    [InlineData("--bogus", "kestor: unknown option '--bogus'")]
    [InlineData("--frames -3", "kestor: --frames: -3 is too small (at least 1)")]
    [InlineData("--level-file /no/such/level.json", "kestor: --level-file: /no/such/level.json does not exist")]
    [InlineData("--headless --level 999 --data-dir DATA", "kestor: --level: there is no level scene 999 (the levels are 2 to ")]
    [InlineData("--headless --level-file TEMP", "kestor: --level-file: TEMP is a folder, not a level file")]
    [InlineData("--headless --frames 5 --data-dir /dev/null", "kestor: --data-dir: /dev/null is not a folder: nothing could be saved there")]
    [InlineData("--headless --frames 5 --data-dir TEMP/plain.txt", "kestor: --data-dir: TEMP/plain.txt is not a folder: nothing could be saved there")]
    [InlineData("--headless --frames 5 --data-dir TEMP/plain.txt/data", "kestor: --data-dir: TEMP/plain.txt is not a folder: nothing could be saved there")]
    public void A_bad_command_line_prints_one_error_and_where_the_help_is_and_exits_with_status_2(string line, string firstLine)
    {
        // A plain file for the rows that use it as a data folder, or as the parent of one.
        File.WriteAllText(Path.Combine(folder, "plain.txt"), "not a folder");
        firstLine = firstLine.Replace("TEMP", folder);
        // The placeholders become real paths before the line is cut at its spaces, so the temp
        // path must hold none. Replace minds the case, so DATA leaves --data-dir alone.
        var result = DesktopProgram.Run(line.Replace("DATA", Path.Combine(folder, "data")).Replace("TEMP", folder).Split(' '));

        Assert.Equal(2, result.ExitCode);
        var lines = result.Errors.Split('\n');
        // Only the start is compared, because the row for level 999 stops before the number of the
        // last level.
        Assert.StartsWith(firstLine, lines[0]);
        Assert.Equal("kestor: run with --help to list the options", lines[1].TrimEnd());
        Assert.DoesNotContain("warning:", result.Output);
    }

    [VirtualDisplayFact]
    public void A_remembered_window_larger_than_the_screen_and_off_it_opens_fitted_to_the_screen_and_is_remembered_so()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Both the size and the position lie far outside the virtual screen, so each has to be
        // corrected.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "windowWidth": 16384, "windowHeight": 16384, "windowX": 100000, "windowY": 100000 }""");

        var result = DesktopProgram.Run(["--frames", "30", "--data-dir", data], virtualDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var root = settings.RootElement;
        // 1280 by 1024 is the screen DesktopProgram.Run asks of the virtual display; a window that
        // fills it can only sit at 0, 0. Change the two together.
        Assert.Equal((1280, 1024, 0, 0), (root.GetProperty("windowWidth").GetInt32(), root.GetProperty("windowHeight").GetInt32(),
            root.GetProperty("windowX").GetInt32(), root.GetProperty("windowY").GetInt32()));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_exits_1_and_one_elsewhere_plays()
    {
        string data = Path.Combine(folder, "data");
        var first = new DataFolder(data);
        // The lock is taken here, in the test's own process, so the child meets a folder that is
        // truly in use.
        Assert.True(first.TryLock(out var held, out string? problem));
        Assert.Null(problem);
        using (held)
        {
            var second = DesktopProgram.Run(["--headless", "--frames", "5", "--data-dir", data]);

            Assert.Equal(1, second.ExitCode);
            Assert.Equal([$"kestor: another copy of the game is running on the data folder {data}; close it, or give this one its own --data-dir"],
                second.Errors.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The refused copy must stop before it opens the log, which belongs to the copy that
            // holds the folder.
            Assert.False(File.Exists(Path.Combine(data, FileLog.FileName)));

            var elsewhere = DesktopProgram.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(folder, "other")]);
            Assert.True(elsewhere.ExitCode == 0, elsewhere.Errors);
        }
        // Leaving the using block releases the lock, and the same folder must then be playable
        // again.
        Assert.Equal(0, DesktopProgram.Run(["--headless", "--frames", "5", "--data-dir", data]).ExitCode);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
