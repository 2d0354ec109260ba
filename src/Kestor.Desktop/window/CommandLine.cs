using System.Globalization;

namespace Kestor.Desktop.Window;

/// <summary>Reads the program's options; a bad one gives a one-line error naming it.</summary>
public static class CommandLine
{
    /// <summary>Window sizes outside this range are typing mistakes, not screens.</summary>
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 16384;

    /// <summary>Level scenes come after the splash (0) and the main scene (1).</summary>
    public const int FirstLevelScene = Content.GameBuild.FirstLevelScene;

    public const string Usage =
        """
        usage: Kestor.Desktop [options]
          --headless          run without a window, in fixed 1/60 s steps
          --frames N          quit after N frames and print the frame times
          --data-dir DIR      folder for the save file, log and analytics
          --level N           start at level scene N (2 is the first level)
          --level-file FILE   play one level file
          --seed N            seed of the game's random numbers
          --width N           window width in pixels (default 540)
          --height N          window height in pixels (default 960)
          --fullscreen        start in full screen (Alt+Enter or F11 toggles)
          --screenshot FILE   save the last frame as a PNG
          --help              show this help
          --version           show the version
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            if (name == "-h")
                name = "--help";
            if (!IsKnown(name))
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return false;
            }
            if (!TakesValue(name))
            {
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                options = SetFlag(options, name);
                continue;
            }
            string? value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return false;
                }
                value = args[++i];
            }
            if (!TrySetValue(ref options, name, value, out error))
                return false;
        }
        return Check(options, out error);
    }

    private static bool IsKnown(string name) => name is "--headless" or "--frames" or "--data-dir" or "--level" or
        "--level-file" or "--seed" or "--width" or "--height" or "--fullscreen" or "--screenshot" or "--script-drag" or
        "--help" or "--version";

    private static bool TakesValue(string name) => name is "--frames" or "--data-dir" or "--level" or "--level-file" or
        "--seed" or "--width" or "--height" or "--screenshot";

    private static DesktopOptions SetFlag(DesktopOptions options, string name) => name switch
    {
        "--headless" => options with { Headless = true },
        "--fullscreen" => options with { Fullscreen = true },
        "--script-drag" => options with { ScriptDrag = true },
        "--help" => options with { Help = true },
        _ => options with { Version = true },
    };

    private static bool TrySetValue(ref DesktopOptions options, string name, string value, out string error)
    {
        error = "";
        switch (name)
        {
            case "--frames":
                if (!TryInt(name, value, 1, int.MaxValue, out int frames, out error))
                    return false;
                options = options with { Frames = frames };
                return true;
            case "--level":
                if (!TryInt(name, value, FirstLevelScene, int.MaxValue, out int level, out error))
                    return false;
                options = options with { Level = level };
                return true;
            case "--seed":
                if (!TryInt(name, value, int.MinValue, int.MaxValue, out int seed, out error))
                    return false;
                options = options with { Seed = seed };
                return true;
            case "--width":
                if (!TryInt(name, value, MinWindowSide, MaxWindowSide, out int width, out error))
                    return false;
                options = options with { Width = width };
                return true;
            case "--height":
                if (!TryInt(name, value, MinWindowSide, MaxWindowSide, out int height, out error))
                    return false;
                options = options with { Height = height };
                return true;
        }
        if (value.Trim().Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }
        switch (name)
        {
            case "--data-dir":
                options = options with { DataDir = value };
                return true;
            case "--level-file":
                options = options with { LevelFile = value };
                return true;
            default:
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    error = $"{name}: '{value}' is not a .png file name";
                    return false;
                }
                options = options with { Screenshot = value };
                return true;
        }
    }

    private static bool TryInt(string name, string value, int min, int max, out int result, out string error)
    {
        error = "";
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result))
        {
            error = $"{name}: '{value}' is not a whole number";
            return false;
        }
        if (result < min || result > max)
        {
            error = max == int.MaxValue
                ? $"{name}: {result} is too small (at least {min})"
                : $"{name}: {result} is out of range ({min} to {max})";
            return false;
        }
        return true;
    }

    private static bool Check(DesktopOptions options, out string error)
    {
        error = "";
        if (options.Level is not null && options.LevelFile is not null)
            error = "--level and --level-file cannot be used together";
        else if (options.Headless && options.Screenshot is not null)
            error = "--screenshot needs a window; it cannot be used with --headless";
        else if (options.Headless && options.Fullscreen)
            error = "--fullscreen needs a window; it cannot be used with --headless";
        return error.Length == 0;
    }
}
