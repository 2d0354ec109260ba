using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Flow;

/// <summary>Reads and writes the save file, "Kestor.sav" in the data folder, for the game controller's level scene loader.</summary>
public sealed class SaveManager : Component
{
    public const string FileName = "Kestor.sav";

    /// <summary>Where a save that cannot be taken is kept, for a look at what went wrong; earlier ones go on to .bad.1, .bad.2, ….</summary>
    public const string DamagedFileName = FileName + ".bad";

    /// <summary>Damaged saves kept at most: the newest as <see cref="DamagedFileName"/>, the older ones numbered after it.</summary>
    public const int DamagedKept = 5;

    /// <summary>Far larger than a save (about 71 bytes): a bigger file is not decoded.</summary>
    public const int MaxBytes = 4096;

    /// <summary>
    /// Takes the saved highest level into the loader. A missing file leaves the loader's default. A file
    /// that cannot be taken (damaged, too large, or holding a value below the first level scene) is
    /// warned about, kept aside as <see cref="DamagedFileName"/>, and the game starts from the loader's default.
    /// A file refused for want of permission is someone else's: it is warned about and left where it is.
    /// </summary>
    public static void LoadSettings()
    {
        if (Loader is not { } loader)
            return;
        var folder = loader.Engine.Services.DataFolder;
        folder.RemoveStaleTemporaries(FileName);
        string problem;
        try
        {
            if (!folder.Exists(FileName))
                return;
            SaveFile? save = null;
            long size;
            using (var stream = folder.Open(FileName))
            {
                size = stream.Length;
                if (size <= MaxBytes)
                    save = SaveFileFormat.Read(stream);
            }
            if (size > MaxBytes)
                problem = $"{size} bytes is larger than a save can be ({MaxBytes} bytes)";
            else if (save is null)
                problem = "not a save this game can read";
            else if (save.highestLevel < loader.levelSceneRange.x)
                problem = $"it holds level {save.highestLevel}, below the first level scene {loader.levelSceneRange.x}";
            else
            {
                loader.highestLevelReached = save.highestLevel;
                return;
            }
        }
        catch (Exception e) when (RegularFile.IsAccessDenied(e))
        {
            LeaveAlone(loader, folder, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        KeepAside(loader, folder, problem);
    }

    /// <summary>Writes the loader's highest level. A failed write leaves the earlier file whole and the game goes on.</summary>
    public static void SaveSettings()
    {
        if (Loader is not { } loader || RevisedGameControl.inst!.IsTestRun || loader.saveLeftAlone)
            return;
        var services = loader.Engine.Services;
        try
        {
            services.DataFolder.WriteAtomically(FileName, SaveFileFormat.Encode(new SaveFile { highestLevel = loader.highestLevelReached }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(services.DataFolder, services.Log, $"progress not saved: {e.Message}");
        }
    }

    private static void KeepAside(LevelManager loader, IDataFolder folder, string problem)
    {
        string path = Path.Combine(folder.Path, FileName);
        string kept;
        try
        {
            for (int i = DamagedKept - 1; i > 0; i--)
            {
                if (folder.Exists(DamagedName(i - 1)))
                    folder.Rename(DamagedName(i - 1), DamagedName(i));
            }
            folder.Rename(FileName, DamagedFileName);
            kept = $"kept aside as {DamagedFileName}";
        }
        catch (IOException e)
        {
            kept = $"it could not be kept aside as {DamagedFileName} ({e.Message})";
        }
        Report(folder, loader.Engine.Services.Log, $"save file {path} not taken: {problem}; {kept}; starting from level scene {loader.highestLevelReached}");
    }

    private static void LeaveAlone(LevelManager loader, IDataFolder folder, string problem)
    {
        loader.saveLeftAlone = true;
        string path = Path.Combine(folder.Path, FileName);
        Report(folder, loader.Engine.Services.Log,
            $"save file {path} cannot be read: {problem}; it is left as it is and progress is not saved this run; starting from level scene {loader.highestLevelReached}");
    }

    /// <summary>The <paramref name="i"/>-th damaged save kept: the newest has no number.</summary>
    private static string DamagedName(int i) => i == 0 ? DamagedFileName : $"{DamagedFileName}.{i}";

    /// <summary>The log keeps the whole path; analytics name the file alone, never the player's folders.</summary>
    private static void Report(IDataFolder folder, ILog log, string message)
    {
        log.Warning(message);
        string folderPrefix = folder.Path.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message.Replace(folderPrefix, "", StringComparison.Ordinal), nameof(SaveManager));
    }

    /// <summary>The game controller's level scene loader; without one there is nothing to load into or save.</summary>
    private static LevelManager? Loader
    {
        get
        {
            var controller = RevisedGameControl.inst;
            return Component.Exists(controller) && Component.Exists(controller!.levelManager) ? controller.levelManager : null;
        }
    }
}
