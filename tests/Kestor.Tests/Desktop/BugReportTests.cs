/*
 * Saves a bug report from a data folder prepared by hand and checks what lands in the report
 * folder. The replay store and BugReport.Save are given the same data path, which is how the
 * report finds the runs; the time is passed in, so the folder name can be known beforehand.
 */
using Kestor.Desktop.Window;
using Kestor.Platform.Services;
using Kestor.Replays;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

public sealed class BugReportTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void A_report_holds_the_last_runs_replay_the_log_and_the_settings_in_a_dated_folder()
    {
        string data = Path.Combine(folder.Path, "data");
        var store = ReplayStore.In(new DataFolder(data), new RecordingLog());
        store.Save(new Replay { Level = "a.json", LevelHash = "", Seed = 1, Version = "", Steps = [] });
        // Saved second, so this is the last run; seed 2 tells it from the first when the copy is
        // read back.
        store.Save(new Replay { Level = "b.json", LevelHash = "", Seed = 2, Version = "", Steps = [] });
        File.WriteAllText(Path.Combine(data, FileLog.FileName), "the log\n");
        string reports = Path.Combine(folder.Path, "reports");

        string first = BugReport.Save(reports, data, new DateTime(2027, 1, 2, 9, 30, 5, DateTimeKind.Utc), new RecordingLog());
        // The same second again: the name is taken, so the report must go to a new folder ending
        // in -2 instead of mixing with the first.
        string second = BugReport.Save(reports, data, new DateTime(2027, 1, 2, 9, 30, 5, DateTimeKind.Utc), new RecordingLog());

        Assert.Equal(Path.Combine(reports, "kestor-report-20270102-093005"), first);
        Assert.Equal(first + "-2", second);
        var copied = Directory.GetFiles(first).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Two replays were stored, yet three files in total leave room for only one.
        Assert.Equal(3, copied.Length);
        Assert.Equal("kestor.log", copied[0]);
        Assert.Equal("report.txt", copied[1]);
        Assert.EndsWith("-b.kreplay", copied[2]);
        Assert.Equal(2, ReplayFile.Read(Path.Combine(first, copied[2]!)).Seed);
        // What was not there is said, not left out silently.
        Assert.Contains($"no settings.json in {data}", File.ReadAllText(Path.Combine(first, "report.txt")));
    }

    public void Dispose() => folder.Dispose();
}
