using System.Diagnostics;
using Kestor.Autoplay;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Bench;

/// <summary>
/// The whole game played headless from the splash by the bot, level after level as a player goes on from each
/// victory, until every level of the folder has been won once: the cost of every frame, the managed heap as the
/// levels come and go, and any fault the game reported. The first level is played once before the others, to
/// fill the physics' pools and the game's caches (the heap grows by about half a megabyte on that first play and
/// no more), and once more after them, so its heap is compared with the same scene loaded.
/// </summary>
public static class SoakBench
{
    private const float FrameStep = 1f / 60f;

    /// <summary>Game seconds a level may take before the soak gives up on it.</summary>
    private const float LevelLimit = 240f;

    /// <summary>Frames between two looks at the managed heap.</summary>
    private const int HeapEvery = 60;

    /// <summary>The first level played before the others, and again after them.</summary>
    private const string WarmUpName = "000-first-level-warm-up.json";
    private const string AgainName = "zzz-first-level-again.json";

    public readonly record struct Result(int Levels, int Won, int Frames, double MeanMs, double P99Ms, double PeakHeapMb,
        double ColdHeapMb, double FirstLevelHeapMb, double AgainHeapMb, int Exceptions)
    {
        public string Summary =>
            $"soak {Levels} levels: frames {Frames}, mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, peak managed heap {PeakHeapMb:0.0} MB, exceptions {Exceptions}\n" +
            $"soak heap: first level {FirstLevelHeapMb:0.0} MB, the first level again after the others {AgainHeapMb:0.0} MB " +
            $"({(AgainHeapMb / FirstLevelHeapMb - 1) * 100:+0.0;-0.0} %), on the warm-up play {ColdHeapMb:0.0} MB; levels won {Won} of {Levels + 2}";
    }

    public static Result Run(string levelsFolder)
    {
        BenchLevel.ForgetSingletons();
        string root = Directory.CreateTempSubdirectory("kestor-soak-").FullName;
        string data = Path.Combine(root, "data");
        string folder = Path.Combine(root, "levels");
        Directory.CreateDirectory(folder);
        var files = Directory.GetFiles(levelsFolder, LevelLint.FilePattern).Order(StringComparer.Ordinal).ToList();
        foreach (string file in files)
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.Copy(files[0], Path.Combine(folder, WarmUpName));
        File.Copy(files[0], Path.Combine(folder, AgainName));
        CopyThemes(ThemeLibrary.FolderBeside(levelsFolder), Path.Combine(root, ThemeLibrary.FolderName));
        var log = new CountingLog();
        var analytics = new CountingAnalytics();
        var haptics = new RecordingHaptics();
        var services = new EngineServices(log, analytics, new RecordingSocialSdk(), haptics, new DataFolder(data), new SilentAudioOutput());
        var build = GameBuild.Create(folder, log);
        int plays = build.Count - GameBuild.FirstLevelScene;
        // Room for every frame the soak may take, set aside before the first look at the heap so its growth is not counted.
        var times = new List<double>((int)(LevelLimit / FrameStep) * plays);
        var heaps = new List<double>();
        double peak = 0;
        int exceptions = 0;
        try
        {
            using var engine = new Engine(services, build, seed: 1);
            var bot = new AutoplayBot(engine);
            engine.Boot();
            LevelControl? seen = null;
            float levelStart = 0f;
            var clock = new Stopwatch();
            while (analytics.Completed < plays && engine.Time.Now - levelStart < LevelLimit)
            {
                var level = RevisedGameControl.inst?.thisLevel;
                if (level is not null && level != seen && Component.Exists(level))
                {
                    seen = level;
                    levelStart = engine.Time.Now;
                    heaps.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
                }
                bot.Think();
                clock.Restart();
                try
                {
                    engine.Tick(FrameStep);
                }
                catch (Exception)
                {
                    exceptions++;
                }
                times.Add(clock.Elapsed.TotalMilliseconds);
                haptics.Pulses.Clear();
                if (times.Count % HeapEvery == 0)
                    peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: false) / 1048576.0);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        times.Sort();
        return new Result(plays - 2, analytics.Completed, times.Count, times.Average(), times[(int)(times.Count * 0.99)], peak,
            heaps.ElementAtOrDefault(0), heaps.ElementAtOrDefault(1), heaps.Count > 0 ? heaps[^1] : 0, exceptions + analytics.Faults + log.Faults);
    }

    private static void CopyThemes(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from))
            return;
        foreach (string file in Directory.GetFiles(from, ThemeLibrary.FilePattern))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>Keeps no lines, so the soak's heap is the game's; counts the faults the engine logged.</summary>
    private sealed class CountingLog : ILog
    {
        public int Faults { get; private set; }

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
            if (message.Contains("Exception", StringComparison.Ordinal))
                Faults++;
        }
    }

    /// <summary>Counts the levels won and the faults reported, and keeps nothing else.</summary>
    private sealed class CountingAnalytics : IAnalytics
    {
        public int Completed { get; private set; }

        public int Faults { get; private set; }

        public bool IsInitialized { get; private set; }

        public void Initialize() => IsInitialized = true;

        public void Send(AnalyticsEvent analyticsEvent)
        {
            if (analyticsEvent is AnalyticsEvent.Progression { Status: ProgressionStatus.Complete })
                Completed++;
            else if (analyticsEvent is AnalyticsEvent.Error { Severity: ErrorSeverity.Error } error && error.Text.Contains("Exception", StringComparison.Ordinal))
                Faults++;
        }
    }
}
