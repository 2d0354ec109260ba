using System.Globalization;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>
/// A bug report in one folder: the last run's replay, the log and the settings, copied from the data folder into a
/// dated folder a player can zip and send as it is.
/// </summary>
internal static class BugReport
{
    /// <summary>Where the pause menu's reports go in the data folder.</summary>
    public const string FolderName = "reports";

    /// <summary>The pause menu's report, in the data folder's reports folder: the lines that say where it went, or why it did not.</summary>
    public static string SaveFromMenu(string dataFolder, ILog log)
    {
        try
        {
            string folder = Save(Path.Combine(dataFolder, FolderName), dataFolder, DateTime.UtcNow, log);
            log.Info($"kestor: report saved in {folder}");
            return $"Report saved in\n{folder}";
        }
        catch (IOException e)
        {
            log.Warning($"kestor: {e.Message}");
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, e.Message, nameof(BugReport));
            return "The report could not be saved\n(see the log)";
        }
    }

    /// <summary>Makes the report in a new folder inside <paramref name="parent"/> and returns its path; throws IOException when it cannot.</summary>
    public static string Save(string parent, string dataFolder, DateTime now, ILog log)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string folder = Path.GetFullPath(Path.Combine(parent, $"kestor-report-{stamp}"));
        for (int n = 2; Path.Exists(folder); n++)
            folder = Path.GetFullPath(Path.Combine(parent, $"kestor-report-{stamp}-{n}"));
        try
        {
            Directory.CreateDirectory(folder);
            var missing = new List<string>();
            string? replay = ReplayStore.In(new DataFolder(dataFolder), log).LastRun;
            if (replay is null)
                missing.Add("no run kept as a replay yet");
            else
                File.Copy(replay, Path.Combine(folder, Path.GetFileName(replay)));
            foreach (string name in (string[])[FileLog.FileName, SettingsFile.FileName])
            {
                string from = Path.Combine(dataFolder, name);
                if (File.Exists(from))
                    File.Copy(from, Path.Combine(folder, name));
                else
                    missing.Add($"no {name} in {dataFolder}");
            }
            File.WriteAllLines(Path.Combine(folder, "report.txt"),
            [
                $"Kestor {ReplayRecorder.GameVersion} bug report of {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC",
                $"data folder: {dataFolder}",
                .. missing,
            ]);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the report in {folder}: {e.Message}", e);
        }
    }
}
