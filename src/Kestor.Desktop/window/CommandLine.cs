/*
 * Turns command-line arguments into a DesktopOptions record, or into one line saying why they were
 * refused. The table of settings drives it: each entry pairs a library option with a function that
 * copies its value into the record. TryParse builds a fresh command from the table, stops at the
 * first parse error, applies the entries in turn, and last checks the combinations that no single
 * option can judge. Parsers attached to the options refuse bad values by adding an error during
 * the parse, and FirstError later picks that error up. Usage runs the same command with --help, so
 * the help text and the parser cannot disagree about an option.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kestor.Desktop.Window;

/// <summary>
/// Reads the program's options; a bad one gives a one-line error naming it. Every option is one line of
/// <see cref="Settings"/>: its name, its help, and where its value goes in <see cref="DesktopOptions"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>Window sizes outside this range are typing mistakes, not screens.</summary>
    public const int MinWindowSide = 100;
    /// <summary>
    /// Both ends are allowed: 100 and 16384 pass, while 99 gives "--width: 99 is out of range (100
    /// to 16384)".
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Level scenes come after the splash (0) and the main scene (1).</summary>
    public const int FirstLevelScene = Content.GameBuild.FirstLevelScene;

    /// <summary>The line printed under an error, pointing at the generated help.</summary>
    public const string HelpHint = "run with --help to list the options";

    private const string Description = "Kestor, a stacking runner: drag to steer the crowd, stand tall or wide, and reach the end of every level.";

    /// <summary>
    /// The option objects are made once and added to each command that BuildCommand makes, in this
    /// order. FirstError also searches the table to tell flags from options that take a value, so
    /// an option added elsewhere would miss both that wording and its Apply step. Each entry sets a
    /// different property, so no entry overwrites another's result.
    /// </summary>
    private static readonly Setting[] Settings =
    [
        Flag("--headless", "run without a window, in fixed 1/60 s steps", o => o with { Headless = true }),
        Number("--frames", "quit after N frames and print the frame times", 1, int.MaxValue, (o, n) => o with { Frames = n }),
        Text("--data-dir", "DIR", "folder for the save file, log and analytics", (o, s) => o with { DataDir = s }),
        Number("--level", "start at level scene N (2 is the first level); the save file is left alone",
            FirstLevelScene, int.MaxValue, (o, n) => o with { Level = n }),
        Text("--level-file", "FILE", "play one level file", (o, s) => o with { LevelFile = s }),
        Number("--seed", "seed of the game's random numbers", int.MinValue, int.MaxValue, (o, n) => o with { Seed = n }),
        Number("--width", $"window width in pixels (default {DesktopOptions.DefaultWidth})",
            MinWindowSide, MaxWindowSide, (o, n) => o with { Width = n }),
        Number("--height", $"window height in pixels (default {DesktopOptions.DefaultHeight})",
            MinWindowSide, MaxWindowSide, (o, n) => o with { Height = n }),
        Flag("--fullscreen", "start in full screen (Alt+Enter or F11 toggles)", o => o with { Fullscreen = true }),
        Png("--screenshot", "save the last frame as a PNG", (o, s) => o with { Screenshot = s }),
        Flag("--autoplay", "the bot plays: with --headless and --level-file or --level, one level and its result line",
            o => o with { Autoplay = true }),
        Text("--shots", "DIR", "with --autoplay in the window: save PNGs of the level's start, its busiest moment and two seconds after the score (its message shown) into DIR, then quit",
            (o, s) => o with { Shots = s }),
        OptionalFolder("--check-levels", "lint every level file of FOLDER (default: the shipped levels) and have the bot play each",
            (o, s) => o with { CheckLevels = s }),
        Text("--replays", "DIR", "with --check-levels: keep the bot's run of every level in DIR as a replay", (o, s) => o with { Replays = s }),
        Text("--replay", "FILE", "play a recorded run back (with --headless, print its result line: exit 0 on a win, 1 on a loss); Tab plays it 4x as fast",
            (o, s) => o with { Replay = s }),
        Text("--report", "DIR", "put a bug report (the last run's replay, the log, the settings) in a dated folder in DIR, then quit",
            (o, s) => o with { Report = s }),
        Flag("--debug-draw", "draw the designer's marks over the game: a line per second of running, pendulum reach, set-piece and cloud boxes, the crowd's links (F3 toggles)",
            o => o with { DebugDraw = true }),
        Flag("--watch", "with --level-file in the window (where it is on anyway): reload the level each time its file or a colour profile is saved, listing a refused file's errors over the game",
            o => o with { Watch = true }),
        Number("--trace-crowd", "every N frames of a headless run, print a hash of every character's position (two runs with one seed print the same)",
            1, int.MaxValue, (o, n) => o with { TraceCrowd = n }),
        Png("--write-icon", $"write the game's icon ({Rendering.GameIcon.FileSize} pixels a side) as a PNG and quit", (o, s) => o with { WriteIcon = s }),
        Flag("--verbose", "show every line of the log on the terminal, not only the warnings and errors", o => o with { Verbose = true }),
        Flag("--script-drag", "a pointer that drags by itself, stepped like --headless", o => o with { ScriptDrag = true }, hidden: true),
    ];

    /// <summary>The generated help: usage line, description and every visible option.</summary>
    public static string Usage
    {
        get
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            // The library's own help action writes the text: parsing --help selects it and Invoke
            // runs it. Output sends it to the string writer; without that it would go to the
            // console and the property would return nothing useful.
            BuildCommand(out _, out _).Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
            // Trailing line breaks are dropped, so the caller decides how the text ends.
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // The out value must be set on every path. After a parse error the caller gets these
        // defaults, not a half-filled record.
        options = new DesktopOptions();
        var command = BuildCommand(out var help, out var version);
        var result = command.Parse(args);
        error = FirstError(result);
        if (error.Length > 0)
            return false;
        // Help and version come from the library and are not in the table, so their presence is
        // read here by hand. Parse only records them; nothing is printed in this method.
        if (result.GetResult(help) is not null)
            options = options with { Help = true };
        if (result.GetResult(version) is not null)
            options = options with { Version = true };
        // Each Apply receives the record left by the one before and returns it unchanged when its
        // option was not given, so defaults survive the loop.
        foreach (var setting in Settings)
            options = setting.Apply(result, options);
        // Runs only after every option is in the record, since its rules compare options with each
        // other. If it fails, the caller gets false together with the values as parsed.
        return Check(options, out error);
    }

    /// <summary>
    /// Makes a new command on each call and hands back the two library options, which TryParse
    /// needs in order to look up their results.
    /// </summary>
    private static RootCommand BuildCommand(out HelpOption help, out VersionOption version)
    {
        var command = new RootCommand(Description);
        foreach (var setting in Settings)
            command.Options.Add(setting.Option);
        // RootCommand brings its own help and version options. Single throws unless exactly one of
        // the type is present, so adding a second HelpOption to the table would break every parse.
        help = command.Options.OfType<HelpOption>().Single();
        version = command.Options.OfType<VersionOption>().Single();
        return command;
    }

    /// <summary>The first thing wrong, in the program's own words; empty when all is well.</summary>
    private static string FirstError(ParseResult result)
    {
        // Leftover tokens are looked at before the library's errors, so a misspelt option is named
        // in this program's words.
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            if (token.StartsWith('-'))
                return $"unknown option '{token}'";
            // "--headless=yes" or "--headless yes": a flag was given a value.
            int at = result.Tokens.ToList().FindIndex(t => t.Value == token && t.Type == TokenType.Argument);
            // The index is -1 when the token is not found and 0 when it comes first; neither has a
            // token before it. For "--headless yes" the index is 1 and the token before is
            // "--headless".
            string before = at > 0 ? result.Tokens[at - 1].Value : "";
            // A maximum of zero values marks a flag. In "--seed 5 extra" the token before is "5",
            // which names no setting, so the answer is "unexpected argument 'extra'".
            if (Array.Exists(Settings, s => s.Option.Name == before && s.Option.Arity.MaximumNumberOfValues == 0))
                return $"{before} takes no value";
            return $"unexpected argument '{token}'";
        }
        if (result.Errors.Count == 0)
            return "";
        var first = result.Errors[0];
        // Only the first error is reported. One that is not tied to an option keeps the library's
        // message.
        if (first.SymbolResult is OptionResult option)
        {
            string name = option.Option.Name;
            // Counts how often the name itself was written, so "--seed 1 --seed 2" is reported as
            // a repeat and not as a surplus value. It must come before the test for missing
            // values.
            if (option.IdentifierTokenCount > 1)
                return $"{name} is given twice";
            if (option.Tokens.Count == 0)
                return option.Option.Arity.MaximumNumberOfValues == 0 ? $"{name} takes no value" : $"{name} needs a value";
        }
        // Reached also by an option given once with a value. For a value refused by the parsers
        // below, the message is the text they passed to AddError.
        return first.Message;
    }

    private static Setting Flag(string name, string description, Func<DesktopOptions, DesktopOptions> set, bool hidden = false)
    {
        // With zero arity the name alone means true. A bool option would otherwise also accept a
        // value after it.
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero, Hidden = hidden };
        return new Setting(option, (result, o) => result.GetValue(option) ? set(o) : o);
    }

    private static Setting Number(string name, string description, int min, int max, Func<DesktopOptions, int, DesktopOptions> set)
    {
        // The nullable type keeps "not given" apart from zero: "--seed 0" sets Seed to 0, while no
        // --seed leaves it null.
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = argument => WholeNumber(argument, name, min, max),
        };
        return new Setting(option, (result, o) => result.GetValue(option) is int n ? set(o, n) : o);
    }

    private static Setting Text(string name, string helpName, string description, Func<DesktopOptions, string, DesktopOptions> set)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = argument => NonBlank(argument, name),
        };
        return new Setting(option, (result, o) => result.GetValue(option) is { } s ? set(o, s) : o);
    }

    /// <summary>
    /// Works like Text, with a further test on the file name's ending.
    /// </summary>
    private static Setting Png(string name, string description, Func<DesktopOptions, string, DesktopOptions> set)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = "FILE",
            CustomParser = argument =>
            {
                string? value = NonBlank(argument, name);
                // A null here means NonBlank has already added its error, so the ending is not
                // tested and no second error follows. Case is ignored: "a.PNG" passes and "a.jpg"
                // is refused.
                if (value is not null && !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    argument.AddError($"{name}: '{value}' is not a .png file name");
                    return null;
                }
                return value;
            },
        };
        return new Setting(option, (result, o) => result.GetValue(option) is { } s ? set(o, s) : o);
    }

    /// <summary>An option whose folder may be left out: given alone, it stands for the default folder (an empty value).</summary>
    private static Setting OptionalFolder(string name, string description, Func<DesktopOptions, string, DesktopOptions> set)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "FOLDER", Arity = ArgumentArity.ZeroOrOne };
        // Asks for the option's result, not its value, because a value of null could not tell
        // "given alone" from "not given". Given alone, CheckLevels becomes non-null, which is what
        // Check and Watching test.
        return new Setting(option, (result, o) => result.GetResult(option) is { } given
            ? set(o, given.Tokens.Count > 0 ? given.Tokens[0].Value : "")
            : o);
    }

    /// <summary>
    /// Returns null only after an error has been added, so the parse fails and TryParse never
    /// applies the missing number.
    /// </summary>
    private static int? WholeNumber(ArgumentResult argument, string name, int min, int max)
    {
        if (Value(argument, name) is not { } value)
            return null;
        // Only a leading sign is allowed: "-5" parses, while "1.5" and "1,000" do not. A number
        // too big for an int, such as 2147483648, also fails here and is called not a whole
        // number.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            argument.AddError($"{name}: '{value}' is not a whole number");
            return null;
        }
        if (result < min || result > max)
        {
            // A maximum of int.MaxValue stands for no upper limit. No parsed int can exceed it, so
            // the number must be too small: "--frames 0" gives "--frames: 0 is too small (at least
            // 1)".
            argument.AddError(max == int.MaxValue
                ? $"{name}: {result} is too small (at least {min})"
                : $"{name}: {result} is out of range ({min} to {max})");
            return null;
        }
        return result;
    }

    private static string? NonBlank(ArgumentResult argument, string name)
    {
        string? value = Value(argument, name);
        // Null passes through because Value has already reported it. Other text is returned as
        // typed, with the spaces around it kept.
        if (value is null || value.Trim().Length > 0)
            return value;
        argument.AddError($"{name} needs a value");
        return null;
    }

    /// <summary>The option's value; another option in its place means the value was left out.</summary>
    private static string? Value(ArgumentResult argument, string name)
    {
        string value = argument.Tokens[0].Value;
        // Two dashes are tested, not one, so that "--seed -5" still delivers its negative number.
        if (!value.StartsWith("--", StringComparison.Ordinal))
            return value;
        argument.AddError($"{name} needs a value");
        return null;
    }

    /// <summary>
    /// The first rule that matches sets the error and the rest are skipped, so the order decides
    /// which clash is named: --headless with both --screenshot and --fullscreen reports
    /// --screenshot. The --watch rule relies on DesktopOptions.Watching, so a change there changes
    /// what is accepted here.
    /// </summary>
    private static bool Check(DesktopOptions options, out string error)
    {
        error = "";
        if (options.Level is not null && options.LevelFile is not null)
            error = "--level and --level-file cannot be used together";
        else if (options.Headless && options.Screenshot is not null)
            error = "--screenshot needs a window; it cannot be used with --headless";
        else if (options.Headless && options.Fullscreen)
            error = "--fullscreen needs a window; it cannot be used with --headless";
        else if (options.Headless && options.DebugDraw)
            error = "--debug-draw needs a window; it cannot be used with --headless";
        else if (options.CheckLevels is not null && (options.Level is not null || options.LevelFile is not null))
            error = "--check-levels plays a whole folder; it cannot be used with --level or --level-file";
        else if (options.TraceCrowd is not null && (!options.Headless || options.Autoplay || options.CheckLevels is not null))
            error = "--trace-crowd traces a headless run: it needs --headless and cannot be used with --autoplay or --check-levels";
        else if (options.Shots is not null && (options.Headless || !options.Autoplay || options.CheckLevels is not null))
            error = "--shots takes the bot's pictures of a level in the window: it needs --autoplay and cannot be used with --headless or --check-levels";
        else if (options.Watch && !options.Watching)
            error = "--watch reloads a level file as it is saved: it needs --level-file and a window, and cannot be used with --headless, --check-levels or --replay";
        else if (options.Replays is not null && options.CheckLevels is null)
            error = "--replays keeps the runs of --check-levels: it needs --check-levels";
        else if (options.Replay is not null && (options.Autoplay || options.CheckLevels is not null || options.Level is not null || options.ScriptDrag))
            error = "--replay plays a recorded run: it cannot be used with --autoplay, --check-levels, --level or --script-drag";
        else if (options.Report is not null && (options.Headless || options.Autoplay || options.CheckLevels is not null || options.Replay is not null))
            error = "--report only gathers a report: it cannot be used with --headless, --autoplay, --check-levels or --replay";
        else if (options.Autoplay && options.Headless && options.Level is null && options.LevelFile is null)
            error = "--autoplay with --headless needs --level-file FILE or --level N";
        return error.Length == 0;
    }

    /// <summary>One option and how its value changes the options read so far.</summary>
    private sealed record Setting(Option Option, Func<ParseResult, DesktopOptions, DesktopOptions> Apply);
}
