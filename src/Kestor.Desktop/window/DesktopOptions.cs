namespace Kestor.Desktop.Window;

/// <summary>How the desktop program was asked to run; every option is optional.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>No window: fixed 1/60 s steps, nothing drawn, no sound.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>The data folder for the save file, log and analytics; none means the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>The level scene to start at instead of the saved one.</summary>
    public int? Level { get; init; }

    public int? Seed { get; init; }

    /// <summary>Window width for this run; none means the remembered one, else <see cref="DefaultWidth"/>.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Full screen for this run, whatever the settings remember.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where the last frame goes as a PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Where the bot's play of a level leaves its contact sheet pictures: start, busiest moment and score.</summary>
    public string? Shots { get; init; }

    /// <summary>One level file to play instead of the shipped levels.</summary>
    public string? LevelFile { get; init; }

    /// <summary>
    /// A pointer that drags by itself, with the game stepped at the headless step whatever the drawing
    /// speed, so a scripted run is the same every time (for the rendering check and for profiling a crowd).
    /// </summary>
    public bool ScriptDrag { get; init; }

    /// <summary>Every this many frames of a headless run, a line with a hash of where every character stands.</summary>
    public int? TraceCrowd { get; init; }

    /// <summary>The bot plays: headless, one level and its result line; in the window, a demo.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A folder of levels to lint and have the bot play, one row each; empty for the shipped levels.</summary>
    public string? CheckLevels { get; init; }

    /// <summary>Live reload asked for explicitly; a level file played in the window is watched anyway.</summary>
    public bool Watch { get; init; }

    /// <summary>Whether the window watches the level file and its colour profiles and reloads the level on each sound save.</summary>
    public bool Watching => LevelFile is not null && !Headless && CheckLevels is null && Replay is null;

    /// <summary>The designer's drawings over the game from the start (F3 toggles them).</summary>
    public bool DebugDraw { get; init; }

    /// <summary>Where to write the game's icon as a PNG, instead of playing (for a desktop entry).</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Every log line on the terminal; without it the info lines go to the log file only.</summary>
    public bool Verbose { get; init; }

    /// <summary>A replay file to play back instead of a hand on the pointer.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="CheckLevels"/>: the folder the bot's run of every level is kept in as a replay.</summary>
    public string? Replays { get; init; }

    /// <summary>A folder to put a bug report in (the last run's replay, the log, the settings), then quit.</summary>
    public string? Report { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }
}
