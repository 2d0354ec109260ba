using Kestor.Autoplay;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Platform.Services;
using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>
/// The bot's headless runs: one level with its result line (exit 0 on a win, 1 on a loss), or a designer's
/// check of a folder of levels (exit 0 only when the bot wins every one). Only results go to the output;
/// the log keeps everything else in the data folder.
/// </summary>
internal static class AutoplaySession
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        string? folderWarning = null;
        var folder = new DataFolder(options.DataDir ?? DataFolder.DefaultPath(out folderWarning));
        if (!folder.TryLock(out var held, out string? lockProblem))
            return GameSession.AlreadyRunning(errors, folder);
        using var hold = held;
        using var log = new FileLog(folder, TextWriter.Null);
        if (folderWarning is not null)
            errors.WriteLine($"kestor: {folderWarning}");
        if (lockProblem is not null)
            log.Warning($"kestor: {lockProblem}");
        using var analytics = new JsonLinesAnalytics(folder, log);
        var services = new EngineServices(log, analytics, new LocalSocialSdk(log), new RecordingHaptics(), folder, new SilentAudioOutput());
        int seed = options.Seed ?? 1;
        if (options.CheckLevels is { } checkFolder)
            return CheckLevels(checkFolder.Length > 0 ? checkFolder : LevelsFolder.Locate(), options.Replays, services, seed, output, errors);
        if (options.Replay is { } replayFile)
            return PlayBack(replayFile, options, services, output, errors);

        string? path = options.LevelFile ?? LevelPath(LevelsFolder.Locate(), options.Level!.Value, log);
        if (path is null)
            return GameSession.Fail(errors, $"--level: there is no level scene {options.Level}");
        var lint = LevelLint.CheckFile(path, LevelCheck.Registry(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", log));
        if (lint.Level is null)
        {
            foreach (string problem in lint.Errors)
                errors.WriteLine($"kestor: {problem}");
            return GameSession.UsageError;
        }
        using var play = new LevelPlaythrough(path, services, seed);
        var bot = new AutoplayBot(play.Engine);
        var store = ReplayStore.In(folder, log);
        var keep = Record(play, path, seed, replay => store.Save(replay));
        var result = play.Play(bot.Think);
        keep(result);
        output.WriteLine(result.Line);
        return result.Won ? 0 : 1;
    }

    /// <summary>
    /// A recording of <paramref name="play"/> from its launch; what it returns, given the play's result, hands the run
    /// to <paramref name="keep"/>.
    /// </summary>
    private static Action<PlayResult> Record(LevelPlaythrough play, string path, int seed, Action<Replay> keep)
    {
        var recorder = new ReplayRecorder(seed);
        play.AfterStep = () => recorder.Record(play.Engine);
        return result => keep(recorder.Finish(path, File.ReadAllBytes(path), null, result.Line, result.Won, result.Score));
    }

    /// <summary>Plays a replay headless and prints its result line: exit 0 on a win, 1 on a loss, 2 for a replay that cannot be played.</summary>
    private static int PlayBack(string replayFile, DesktopOptions options, EngineServices services, TextWriter output, TextWriter errors)
    {
        Replay replay;
        string level;
        try
        {
            replay = ReplayFile.Read(replayFile);
            level = ReplayLevel.Find(replay, replayFile, options.LevelFile);
        }
        catch (ReplayException e)
        {
            errors.WriteLine($"kestor: --replay: {e.Message}");
            return GameSession.UsageError;
        }
        if (replay.Version != ReplayRecorder.GameVersion)
            errors.WriteLine($"kestor: {replayFile} was recorded by version {replay.Version} of the game, this is {ReplayRecorder.GameVersion}: it may play out otherwise");
        using var play = replay.GameScene is int scene
            ? new LevelPlaythrough(GameBuild.Create(LevelsFolder.Locate(), services.Log, scene), replay.Level, services, replay.Seed)
            : new LevelPlaythrough(level, services, replay.Seed);
        var player = new ReplayPlayer(replay, GameCommands.RestartLevel);
        int steps = 0;
        play.BeforeStep = () => player.Feed(play.Engine);
        play.AfterStep = () =>
        {
            steps++;
            if (options.TraceCrowd is int every && steps % every == 0)
                output.WriteLine(CrowdTrace.Line(play.Engine, steps));
        };
        var result = play.Play(static () => { });
        output.WriteLine(result.Line);
        return result.Won ? 0 : 1;
    }

    private static int CheckLevels(string folder, string? replays, EngineServices services, int seed, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(folder))
            return GameSession.Fail(errors, $"--check-levels: {folder} is not a folder");
        var store = replays is null ? null : new ReplayStore(replays, services.Log);
        var rows = LevelCheck.Run(folder, services, seed, output.WriteLine,
            store is null ? null : (play, path) => Record(play, path, seed, replay => store.SaveByLevel(replay)));
        output.WriteLine(LevelCheck.Summary(rows));
        if (rows.Count == 0)
        {
            errors.WriteLine($"kestor: --check-levels: no level files in {folder}");
            return 1;
        }
        return rows.All(r => r.Result is { Won: true }) ? 0 : 1;
    }

    /// <summary>The file of a level scene: the sound files of the folder in build order, the first being scene 2.</summary>
    private static string? LevelPath(string folder, int scene, ILog log)
    {
        var valid = LevelLint.Check(folder, LevelCheck.Registry(folder, log)).Valid;
        int index = scene - GameBuild.FirstLevelScene;
        if (index < 0 || index >= valid.Count)
        {
            log.Warning($"level scene {scene} is not among the {valid.Count} playable levels of {folder}");
            return null;
        }
        return Path.Combine(folder, valid[index].FileName);
    }
}
