using System.Diagnostics;
using Kestor.Content.Levels;
using Kestor.Content;
using Kestor.Desktop.Audio;
using Kestor.Desktop.Input;
using Kestor.Platform.Services;
using Kestor.Platform;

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

    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        if (options.LevelFile is not null && !File.Exists(options.LevelFile))
            return Fail(errors, $"--level-file: {options.LevelFile} does not exist");
        if (options.CheckLevels is not null || options.Autoplay && options.Headless)
            return AutoplaySession.Run(options, output, errors);
        string? folderWarning = null;
        var folder = new DataFolder(options.DataDir ?? DataFolder.DefaultPath(out folderWarning));
        using var log = new FileLog(folder, output);
        if (folderWarning is not null)
            log.Warning($"kestor: {folderWarning}");
        using var analytics = new JsonLinesAnalytics(folder, log);
        var shared = new SharedServices(folder, log, analytics, new RecordingHaptics());
        try
        {
            string levels = options.LevelFile is { } file ? Path.GetFullPath(file) : LevelsFolder.Locate();
            var build = options.LevelFile is null
                ? GameBuild.Create(levels, log, options.Level)
                : GameBuild.CreateForLevelFile(levels, log);
            if (build.Count <= GameBuild.FirstLevelScene)
                return Fail(errors, options.LevelFile is null
                    ? $"no playable level in {levels} (see {Path.Combine(folder.Path, FileLog.FileName)})"
                    : $"--level-file: {levels} is not a playable level (see {Path.Combine(folder.Path, FileLog.FileName)})");
            if (options.Level is int start && (start < GameBuild.FirstLevelScene || start >= build.Count))
                return Fail(errors, $"--level: there is no level scene {start} (the levels are {GameBuild.FirstLevelScene} to {build.Count - 1})");
            int seed = options.Seed ?? (options.Headless || options.ScriptDrag ? 1 : Environment.TickCount);
            log.Info($"kestor: data folder {folder.Path}, levels from {levels}, seed {seed}");
            if (options.Headless)
                return RunHeadless(options, build, seed, shared, output);
            return RunWindow(options, build, seed, shared, output);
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
        ConsoleCancelEventHandler cancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += cancel;
        engine.Boot();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; !stop && (options.Frames is not int limit || frame < limit); frame++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            if (options.ScriptDrag)
            {
                var (held, at) = ScriptedDrag.At(frame * HeadlessStep, width, height);
                engine.Pointer.Feed(held, at);
            }
            host.Frame();
            haptics.Pulses.Clear();
            if (options.TraceCrowd is int every && (frame + 1) % every == 0)
                output.WriteLine(CrowdTrace.Line(engine, frame + 1));
            if (options.Frames is not null)
                stats.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        Console.CancelKeyPress -= cancel;
        if (options.Frames is not null)
            output.WriteLine(stats.Summary());
        return 0;
    }

    private static int RunWindow(DesktopOptions options, IReadOnlyList<SceneDefinition> build, int seed,
        SharedServices shared, TextWriter output)
    {
        // raylib's own notes on every texture and buffer would bury the game's log.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var remembered = SettingsFile.Load(shared.Folder, shared.Log);
        var started = remembered.With(options);
        using var audio = new RaylibAudioOutput(shared.Log);
        using var engine = new Engine(shared.With(audio), build, seed);
        using var window = WindowHost.Open(engine, options, started, audio, shared.Haptics, shared.Log);
        if (window is null)
            return 1;
        var stats = window.Run();
        SettingsFile.Save(shared.Folder, remembered.Remember(started, window.Settings), shared.Log);
        if (options.Frames is not null)
            output.WriteLine(stats.Summary());
        return window.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>The services both hosts share; only the audio output differs.</summary>
    private sealed record SharedServices(DataFolder Folder, FileLog Log, JsonLinesAnalytics Analytics, RecordingHaptics Haptics)
    {
        public EngineServices With(IAudioOutput audio) =>
            new(Log, Analytics, new LocalSocialSdk(Log), Haptics, Folder, audio);
    }

    internal static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"kestor: {message}");
        errors.WriteLine($"kestor: {CommandLine.HelpHint}");
        return UsageError;
    }
}
