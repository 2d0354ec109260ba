/*
 * Turns parsed options into one run and an exit status: 0 when it went well, 1 when the run or
 * report failed, 2 for bad options or inputs. Run checks the paths, hands reports and autoplay
 * work over early, and otherwise locks the data folder, opens the log, settles replay, levels and
 * seed, and ends in RunHeadless or RunWindow. The lock has to come before the log, because the log
 * belongs to whichever copy holds the folder. Both hosts build their engine from the same
 * SharedServices.
 */
using System.Diagnostics;
using Kestor.Autoplay;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Desktop.Audio;
using Kestor.Desktop.Input;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>
/// One run of the game: the services over the data folder, the scenes of the build, the engine,
/// and a window or a headless loop to drive it.
/// </summary>
internal static class GameSession
{
    /// <summary>The frame step of a headless run.</summary>
    public const float HeadlessStep = 1f / 60f;

    /// <summary>Exit status for bad options or inputs.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Exceptions become status 1 only inside the try below; one thrown by the earlier steps
    /// reaches the caller.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        // Tested on its own because File.Exists is false for a folder too, and the next check
        // would then say it does not exist.
        if (options.LevelFile is { } levelFile && Directory.Exists(levelFile))
            return Fail(errors, $"--level-file: {levelFile} is a folder, not a level file");
        if (options.LevelFile is not null && !File.Exists(options.LevelFile))
            return Fail(errors, $"--level-file: {options.LevelFile} does not exist");
        // The message names the part that blocks, not the whole option: for /a/file/x, where
        // /a/file is a file, it names /a/file.
        if (options.DataDir is { } dataDir && NotAFolder(dataDir) is { } taken)
            return Fail(errors, $"--data-dir: {taken} is not a folder: nothing could be saved there");
        // Returns before the lock is asked for, so a game still running on the folder does not
        // stop a report here.
        if (options.Report is { } reports)
            return SaveReport(reports, options, output, errors);
        // && binds before ||, so CheckLevels goes this way by itself, while autoplay and replays
        // do so only when headless. With a window they carry on below.
        if (options.CheckLevels is not null || options.Headless && (options.Autoplay || options.Replay is not null))
            return AutoplaySession.Run(options, output, errors);
        // Kept until the log is open, which needs the lock first. It stays null when a data folder
        // is given, since ?? then skips DefaultPath.
        string? folderWarning = null;
        var folder = new DataFolder(options.DataDir ?? DataFolder.DefaultPath(out folderWarning));
        // Only a false result ends the run. A lock that reports a problem but returns true lets
        // the game go on, with the problem logged as a warning below.
        if (!folder.TryLock(out var held, out string? lockProblem))
            return AlreadyRunning(errors, folder);
        // Declared before the log and the analytics, so it is disposed after both and the folder
        // stays held while they close.
        using var hold = held;
        using var log = new FileLog(folder, errors, verbose: options.Verbose);
        if (folderWarning is not null)
            log.Warning($"kestor: {folderWarning}");
        if (lockProblem is not null)
            log.Warning($"kestor: {lockProblem}");
        using var analytics = new JsonLinesAnalytics(folder, log);
        var shared = new SharedServices(folder, log, analytics, new RecordingHaptics());
        // The log is declared outside this try, so it is still open when the catch writes to it.
        try
        {
            Replay? replay = null;
            if (options.Replay is { } replayFile)
            {
                try
                {
                    replay = ReplayFile.Read(replayFile);
                    // The replay's values replace the options, so the code below reads its level
                    // and seed. A replay with a GameScene clears LevelFile and sets Level; one
                    // without does the reverse.
                    options = options with
                    {
                        LevelFile = replay.GameScene is null ? ReplayLevel.Find(replay, replayFile, options.LevelFile) : null,
                        Level = replay.GameScene,
                        Seed = replay.Seed,
                    };
                    // Called for its checks only, as the result is dropped: a ReplayException from
                    // it ends the run as a usage error.
                    if (replay.GameScene is not null)
                        ReplayLevel.Find(replay, replayFile, null);
                }
                catch (ReplayException e)
                {
                    errors.WriteLine($"kestor: --replay: {e.Message}");
                    return UsageError;
                }
            }
            // Holds a file's full path with --level-file and the levels folder without it; the
            // messages below depend on which.
            string levels = options.LevelFile is { } file ? Path.GetFullPath(file) : LevelsFolder.Locate();
            var live = options.Watching ? new LiveLevel(levels, log) : null;
            var build = live is not null ? GameBuild.CreateForLiveLevel(live)
                : options.LevelFile is null ? GameBuild.Create(levels, log, options.Level)
                : GameBuild.CreateForLevelFile(levels, log);
            if (!GameBuild.HasPlayableLevel(build))
                return Fail(errors, options.LevelFile is null
                    ? $"no playable level in {levels} (see {Path.Combine(folder.Path, FileLog.FileName)})"
                    : $"--level-file: {levels} is not a playable level (see {Path.Combine(folder.Path, FileLog.FileName)})");
            // Separates a scene that exists but was refused from a number outside the build. With
            // 12 scenes the last level is 11, so 12 gets the second message.
            if (options.Level is int start && !GameBuild.IsPlayableLevel(build, start))
                return Fail(errors, start >= GameBuild.FirstLevelScene && start < build.Count
                    ? $"--level: level scene {start} ({build[start].Name}) was refused (see {Path.Combine(folder.Path, FileLog.FileName)})"
                    : $"--level: there is no level scene {start} (the levels are {GameBuild.FirstLevelScene} to {build.Count - 1})");
            // A given or replayed seed wins. Headless and scripted runs fall back to 1 so that
            // they repeat; play by hand varies with the tick count.
            int seed = options.Seed ?? (options.Headless || options.ScriptDrag ? 1 : Environment.TickCount);
            log.Info($"kestor: data folder {folder.Path}, levels from {levels}, seed {seed}");
            if (options.Headless)
                return RunHeadless(options, build, seed, shared, output);
            if (live is not null)
                log.Info($"kestor: watching {live.Path} and the colour profiles in {live.ThemesFolder}");
            return RunWindow(options, build, seed, shared, levels, replay, output, live is null ? null : new LevelReload(live));
        }
        catch (Exception e)
        {
            // The engine reports the game's own faults; this is the host itself failing.
            log.Error($"kestor: stopped by {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
    }

    private static int RunHeadless(DesktopOptions options, IReadOnlyList<SceneDefinition> build, int seed,
        SharedServices shared, TextWriter output)
    {
        var haptics = shared.Haptics;
        using var engine = new Engine(shared.With(new SilentAudioOutput()), build, seed);
        int width = options.Width ?? DesktopOptions.DefaultWidth;
        int height = options.Height ?? DesktopOptions.DefaultHeight;
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var host = new HeadlessHost(engine, HeadlessStep);
        var stats = new FrameStats(options.Frames ?? 0);
        bool stop = false;
        // Cancelling the event keeps the process alive, so the loop ends after its current frame
        // and the summary and disposals still happen.
        ConsoleCancelEventHandler cancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += cancel;
        engine.Boot();
        var clock = Stopwatch.StartNew();
        // Without a frame limit this runs until Ctrl+C; a limit of 0 runs no frame at all.
        for (int frame = 0; !stop && (options.Frames is not int limit || frame < limit); frame++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            if (options.ScriptDrag)
            {
                // Timed by simulated seconds, not the clock: frame 90 asks for 1.5 s however fast
                // the machine is. It is fed before the frame that should see it.
                var (held, at) = ScriptedDrag.At(frame * HeadlessStep, width, height);
                engine.Pointer.Feed(held, at);
            }
            host.Frame();
            // Nothing in this loop reads the pulses, so they are dropped each frame instead of
            // piling up.
            haptics.Pulses.Clear();
            // Counts frames from 1: an interval of 10 writes after frames 10, 20 and 30.
            if (options.TraceCrowd is int every && (frame + 1) % every == 0)
                output.WriteLine(CrowdTrace.Line(engine, frame + 1));
            // Times are kept only under a frame limit, as the list would grow without end in an
            // open run.
            if (options.Frames is not null)
                stats.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        // The event is static and would otherwise keep the handler, and what it captures, after
        // this run.
        Console.CancelKeyPress -= cancel;
        if (options.Frames is not null)
            output.WriteLine(stats.Summary());
        return 0;
    }

    private static int RunWindow(DesktopOptions options, IReadOnlyList<SceneDefinition> build, int seed,
        SharedServices shared, string levels, Replay? replay, TextWriter output, LevelReload? reload)
    {
        // raylib's and the sound library's own notes would bury the game's line: the game says what went wrong.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        SoundLibraryMessages.Quiet();
        var remembered = SettingsFile.Load(shared.Folder, shared.Log);
        // Kept apart from remembered, because saving at the end needs both the old settings and
        // those this run started with.
        var started = remembered.With(options);
        using var audio = new RaylibAudioOutput(shared.Log);
        var outcome = new OutcomeRecorder(shared.Analytics);
        // The engine reports to the outcome recorder in place of the plain analytics, and the
        // recording below is given that same instance.
        using var engine = new Engine(shared.With(audio) with { Analytics = outcome }, build, seed);
        var recording = replay is null
            ? new WindowRecording(ReplayStore.In(shared.Folder, shared.Log), outcome, seed, options.LevelFile is null ? null : levels,
                levels, shared.Log)
            : null;
        // Exactly one of recording and player exists, so a replay is not itself recorded.
        var player = replay is null ? null : new ReplayPlayer(replay, GameCommands.RestartLevel);
        using var window = WindowHost.Open(engine, options, started, audio, shared.Haptics, shared.Log, recording, player, reload);
        if (window is null)
            return 1;
        var stats = window.Run();
        // Reached only when Run returns; if it throws, the settings file keeps its earlier
        // content.
        SettingsFile.Save(shared.Folder, remembered.Remember(started, window.Settings), shared.Log);
        if (options.Frames is not null)
            output.WriteLine(stats.Summary());
        return window.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>A bug report of the data folder's last run in <paramref name="parent"/>; its folder on the output.</summary>
    private static int SaveReport(string parent, DesktopOptions options, TextWriter output, TextWriter errors)
    {
        string data = options.DataDir ?? DataFolder.DefaultPath(out _);
        try
        {
            // Opening the game's log here would start a new one over the one the report is for.
            var notes = new RecordingLog();
            string folder = BugReport.Save(parent, Path.GetFullPath(data), DateTime.UtcNow, notes);
            // Notes go to the error writer, leaving the output with just the line that names the
            // report's folder.
            foreach (var line in notes.Lines)
                errors.WriteLine($"kestor: {line.Message}");
            output.WriteLine($"kestor: report saved in {folder}");
            return 0;
        }
        catch (IOException e)
        {
            errors.WriteLine($"kestor: --report: {e.Message}");
            return 1;
        }
    }

    /// <summary>The services both hosts share; only the audio output differs.</summary>
    private sealed record SharedServices(DataFolder Folder, FileLog Log, JsonLinesAnalytics Analytics, RecordingHaptics Haptics)
    {
        public EngineServices With(IAudioOutput audio) =>
            new(Log, Analytics, new LocalSocialSdk(Log), Haptics, Folder, audio);
    }

    /// <summary>
    /// The part of <paramref name="path"/> that is there and is no folder (a file, a device), which the data
    /// folder can then never be made in; none when the path is, or can become, a folder.
    /// </summary>
    private static string? NotAFolder(string path)
    {
        // Climbs from the full path to the root, where GetDirectoryName gives null. The nearest
        // part that exists decides: a folder means the missing rest can be made below it.
        for (string? at = Path.GetFullPath(path); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
                return null;
            if (Path.Exists(at))
                return at;
        }
        return null;
    }

    /// <summary>Exit status when another copy of the game runs on the same data folder.</summary>
    public const int AlreadyRunningStatus = 1;

    /// <summary>
    /// A second copy on one data folder would rotate the first one's log away and write over its save:
    /// it says so in one line and stops.
    /// </summary>
    internal static int AlreadyRunning(TextWriter errors, DataFolder folder)
    {
        errors.WriteLine($"kestor: another copy of the game is running on the data folder {folder.Path}; close it, or give this one its own --data-dir");
        return AlreadyRunningStatus;
    }

    /// <summary>
    /// Returns the status so that a caller can report and leave in one statement.
    /// </summary>
    internal static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"kestor: {message}");
        errors.WriteLine($"kestor: {CommandLine.HelpHint}");
        return UsageError;
    }
}
