/*
 * Feeds command lines to CommandLine.TryParse inside the test process, without starting the game.
 * One table pairs accepted lines with the whole options object they must give, another pairs
 * refused lines with the exact error text. A last test holds the help text to the option names.
 * Split turns each written line into the argument array a shell would hand over, for lines without
 * quotes.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// Settings a row does not name must keep the defaults of new DesktopOptions(). The rows also
    /// hold the spellings that are easy to break: a value after = or after a space, a negative
    /// number as the value of --seed, and .PNG in capitals.
    /// </summary>
    public static TheoryData<string, DesktopOptions> GoodLines => new()
    {
        { "", new DesktopOptions() },
        { "--headless --frames 600 --data-dir D", new DesktopOptions { Headless = true, Frames = 600, DataDir = "D" } },
        { "--width=720 --height 1280 --fullscreen", new DesktopOptions { Width = 720, Height = 1280, Fullscreen = true } },
        { "--level 3 --seed -5", new DesktopOptions { Level = 3, Seed = -5 } },
        { "--frames 10 --screenshot out/last.PNG", new DesktopOptions { Frames = 10, Screenshot = "out/last.PNG" } },
        { "--level-file my.json --script-drag", new DesktopOptions { LevelFile = "my.json", ScriptDrag = true } },
        { "--debug-draw", new DesktopOptions { DebugDraw = true } },
        { "--level-file my.json --watch", new DesktopOptions { LevelFile = "my.json", Watch = true } },
        { "--autoplay --level 5 --shots sheet", new DesktopOptions { Autoplay = true, Level = 5, Shots = "sheet" } },
        { "--verbose", new DesktopOptions { Verbose = true } },
        { "--headless --trace-crowd 30", new DesktopOptions { Headless = true, TraceCrowd = 30 } },
        { "-h", new DesktopOptions { Help = true } },
        { "--version", new DesktopOptions { Version = true } },
        { "--write-icon share/kestor.png", new DesktopOptions { WriteIcon = "share/kestor.png" } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Every_option_is_read_into_its_setting(string line, DesktopOptions expected)
    {
        // The parser's error is passed as the assertion message, so a row refused by mistake shows
        // its reason.
        Assert.True(CommandLine.TryParse(Split(line), out var options, out string error), error);
        // The whole object is compared, so an option that also changes some other setting fails
        // here. This needs DesktopOptions to compare by value, which a new setting must keep to.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Each row breaks one rule: an unknown name, a missing or unwanted value, a number outside its
    /// range, a repeated option, or options that clash. In --frames --headless the second option
    /// must not be swallowed as the value of the first. The limits are sharp at the low end:
    /// --frames 0 fails where 1 is the least, and --level 1 fails where 2 is.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("level", "unexpected argument 'level'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames: 0 is too small (at least 1)")]
    [InlineData("--frames ten", "--frames: 'ten' is not a whole number")]
    [InlineData("--width 50", "--width: 50 is out of range (100 to 16384)")]
    [InlineData("--height 99999", "--height: 99999 is out of range (100 to 16384)")]
    [InlineData("--level 1", "--level: 1 is too small (at least 2)")]
    [InlineData("--seed 1.5", "--seed: '1.5' is not a whole number")]
    [InlineData("--screenshot last.jpg", "--screenshot: 'last.jpg' is not a .png file name")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--width 600 --width 700", "--width is given twice")]
    [InlineData("--level 2 --level-file a.json", "--level and --level-file cannot be used together")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it cannot be used with --headless")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window; it cannot be used with --headless")]
    [InlineData("--headless --debug-draw", "--debug-draw needs a window; it cannot be used with --headless")]
    [InlineData("--watch", "--watch reloads a level file as it is saved: it needs --level-file and a window, and cannot be used with --headless, --check-levels or --replay")]
    [InlineData("--headless --level-file a.json --watch", "--watch reloads a level file as it is saved: it needs --level-file and a window, and cannot be used with --headless, --check-levels or --replay")]
    [InlineData("--shots sheet", "--shots takes the bot's pictures of a level in the window: it needs --autoplay and cannot be used with --headless or --check-levels")]
    [InlineData("--autoplay --headless --level 2 --shots sheet", "--shots takes the bot's pictures of a level in the window: it needs --autoplay and cannot be used with --headless or --check-levels")]
    [InlineData("--replays out", "--replays keeps the runs of --check-levels: it needs --check-levels")]
    [InlineData("--replay run.kreplay --level 3", "--replay plays a recorded run: it cannot be used with --autoplay, --check-levels, --level or --script-drag")]
    [InlineData("--headless --autoplay --level 2 --replay run.kreplay", "--replay plays a recorded run: it cannot be used with --autoplay, --check-levels, --level or --script-drag")]
    [InlineData("--report out --headless", "--report only gathers a report: it cannot be used with --headless, --autoplay, --check-levels or --replay")]
    [InlineData("--trace-crowd 30", "--trace-crowd traces a headless run: it needs --headless and cannot be used with --autoplay or --check-levels")]
    [InlineData("--headless --autoplay --level 2 --trace-crowd 30", "--trace-crowd traces a headless run: it needs --headless and cannot be used with --autoplay or --check-levels")]
    public void A_bad_option_is_refused_with_a_line_that_names_it(string line, string expectedError)
    {
        Assert.False(CommandLine.TryParse(Split(line), out _, out string error));
        // The full text is compared, so rewording a message in the parser means changing its rows
        // here, and some messages stand in several rows.
        Assert.Equal(expectedError, error);
    }

    [Fact]
    public void The_help_lists_every_option_but_the_scripted_pointer()
    {
        string help = CommandLine.Usage;

        // The names are listed by hand, so a new option is covered only once it is added. The
        // placeholder is part of the text looked for: plain --level would also be found inside
        // --level-file, while --level <N> would not.
        foreach (string name in new[] { "--headless", "--frames <N>", "--data-dir <DIR>", "--level <N>", "--level-file <FILE>",
            "--seed <N>", "--trace-crowd <N>", "--width <N>", "--height <N>", "--fullscreen", "--screenshot <FILE>", "--debug-draw", "--watch", "--verbose", "--help", "--version" })
            Assert.Contains(name, help);
        // The option is still parsed, as a row of GoodLines shows; it is only kept out of the
        // help.
        Assert.DoesNotContain("--script-drag", help);
    }

    /// <summary>
    /// Dropping empty entries matters for the row with an empty line: a plain split would give one
    /// empty argument instead of none.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
