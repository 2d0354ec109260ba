using System.Globalization;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>
/// The replays folder of the data folder: the last <see cref="KeptRuns"/> runs, and the best run of each level
/// (its highest winning score; a loss only while the level has no win), each written whole or not at all.
/// </summary>
internal sealed class ReplayStore(string folder, ILog log)
{
    public const string FolderName = "replays";

    public const int KeptRuns = 20;

    private const string RunPrefix = "run-";
    private const string BestPrefix = "best-";

    private readonly DataFolder replays = new(folder);

    /// <summary>The replays folder of <paramref name="dataFolder"/>.</summary>
    public static ReplayStore In(IDataFolder dataFolder, ILog log) => new(Path.Combine(dataFolder.Path, FolderName), log);

    public string FolderPath => replays.Path;

    /// <summary>The newest run's file, or none.</summary>
    public string? LastRun => Runs().LastOrDefault();

    /// <summary>Writes a run, keeps it as its level's best when it is, and forgets the oldest runs; the file, or none when it could not be written (logged).</summary>
    public string? Save(Replay replay)
    {
        string stem = Path.GetFileNameWithoutExtension(replay.Level);
        var time = DateTime.UtcNow;
        string name = RunName(time, stem);
        // Two runs in one tick of the clock (a designer's script) keep one file each, in order.
        while (replays.Exists(name))
        {
            time = time.AddTicks(1);
            name = RunName(time, stem);
        }
        try
        {
            var bytes = ReplayFile.Write(replay);
            replays.WriteAtomically(name, bytes);
            string best = $"{BestPrefix}{stem}{ReplayFile.Extension}";
            if (Better(replay, best))
                replays.WriteAtomically(best, bytes);
            Forget();
            return Path.Combine(replays.Path, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"replay of {replay.Level} not saved: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a run under its level's name alone (a designer's folder of one run a level); the file, or none when it could not be written (logged).</summary>
    public string? SaveByLevel(Replay replay)
    {
        string name = Path.GetFileNameWithoutExtension(replay.Level) + ReplayFile.Extension;
        try
        {
            replays.WriteAtomically(name, ReplayFile.Write(replay));
            return Path.Combine(replays.Path, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"replay of {replay.Level} not saved: {e.Message}");
            return null;
        }
    }

    private static string RunName(DateTime time, string stem) =>
        $"{RunPrefix}{time.ToString("yyyyMMdd-HHmmss-fffffff", CultureInfo.InvariantCulture)}-{stem}{ReplayFile.Extension}";

    private void Report(string message)
    {
        log.Warning(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message, nameof(ReplayStore));
    }

    private bool Better(Replay replay, string bestName)
    {
        if (!replays.Exists(bestName))
            return true;
        try
        {
            var best = ReplayFile.Read(replays.Resolve(bestName));
            return replay.Won && (!best.Won || replay.Score > best.Score);
        }
        catch (ReplayException e)
        {
            // A damaged best is no best: the new run takes its place.
            log.Warning($"replays: {e.Message}; replaced by the new run");
            return true;
        }
    }

    private IEnumerable<string> Runs() =>
        Directory.Exists(replays.Path)
            ? Directory.EnumerateFiles(replays.Path, $"{RunPrefix}*{ReplayFile.Extension}").Order(StringComparer.Ordinal)
            : [];

    private void Forget()
    {
        var runs = Runs().ToList();
        for (int i = 0; i < runs.Count - KeptRuns; i++)
            File.Delete(runs[i]);
    }
}
