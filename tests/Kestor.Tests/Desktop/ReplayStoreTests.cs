/*
 * Saves runs through ReplayStore into a temporary folder and checks which replays remain. Run
 * builds a replay without steps, told apart by its score when read back. The names of the runs
 * sort in the order of saving, so the last name is the newest run.
 */
using Kestor.Desktop.Window;
using Kestor.Platform.Services;
using Kestor.Replays;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

public sealed class ReplayStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    private static Replay Run(string level, bool won, int score) => new()
    {
        Level = level,
        LevelHash = "",
        Seed = score,
        Version = "",
        Steps = [],
        Won = won,
        Score = score,
    };

    [Fact]
    public void The_last_twenty_runs_are_kept_and_each_levels_best()
    {
        var log = new RecordingLog();
        var store = new ReplayStore(folder.Path, log);
        store.Save(Run("a.json", false, 0));
        store.Save(Run("a.json", true, 900));
        store.Save(Run("b.json", false, 0));
        // Scores go from 100 to 124, all below the earlier 900. With the three saves above this
        // makes 28 runs, more than are kept.
        for (int i = 0; i < 25; i++)
            store.Save(Run("a.json", i % 2 == 0, 100 + i));

        var runs = Directory.GetFiles(folder.Path, "run-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplayStore.KeptRuns, runs.Length);
        Assert.Equal(124, ReplayFile.Read(runs[^1]).Score);
        Assert.Equal(runs[^1], store.LastRun);
        // The 900 run was the second saved and is no longer among the kept runs, so its best copy
        // must outlive it.
        Assert.Equal(900, ReplayFile.Read(Path.Combine(folder.Path, "best-a.kreplay")).Score);
        // A level never won keeps its first loss.
        Assert.False(ReplayFile.Read(Path.Combine(folder.Path, "best-b.kreplay")).Won);
        Assert.Empty(log.Lines);
    }

    public void Dispose() => folder.Dispose();
}
