using Kestor.Platform.Services;
using Kestor.Platform;

namespace Kestor.Flow;

/// <summary>Reads and writes the save file, "Kestor.sav" in the data folder, for the game controller's level scene loader.</summary>
public sealed class SaveManager : Component
{
    public const string FileName = "Kestor.sav";

    /// <summary>Where a save that cannot be taken is kept, for a look at what went wrong.</summary>
    public const string DamagedFileName = FileName + ".bad";

    /// <summary>
    /// Takes the saved highest level into the loader. A missing file leaves the loader's default. A file
    /// that cannot be taken (unreadable, damaged, or holding a value below the first level scene) is
    /// warned about, kept aside as <see cref="DamagedFileName"/>, and the game starts from the loader's default.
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
            SaveFile? save;
            using (var stream = folder.Open(FileName))
                save = SaveFileFormat.Read(stream);
            if (save is null)
                problem = "not a save this game can read";
            else if (save.highestLevel < loader.levelSceneRange.x)
                problem = $"it holds level {save.highestLevel}, below the first level scene {loader.levelSceneRange.x}";
            else
            {
                loader.highestLevelReached = save.highestLevel;
                return;
            }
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
        if (Loader is not { } loader || RevisedGameControl.inst!.IsTestRun)
            return;
        var services = loader.Engine.Services;
        try
        {
            services.DataFolder.WriteAtomically(FileName, SaveFileFormat.Encode(new SaveFile { highestLevel = loader.highestLevelReached }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = $"progress not saved: {e.Message}";
            services.Log.Warning(message);
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message, nameof(SaveManager));
        }
    }

    private static void KeepAside(LevelManager loader, IDataFolder folder, string problem)
    {
        string path = Path.Combine(folder.Path, FileName);
        string kept;
        try
        {
            folder.Rename(FileName, DamagedFileName);
            kept = $"kept aside as {DamagedFileName}";
        }
        catch (IOException e)
        {
            kept = $"it could not be kept aside as {DamagedFileName} ({e.Message})";
        }
        string message = $"save file {path} not taken: {problem}; {kept}; starting from level scene {loader.highestLevelReached}";
        loader.Engine.Services.Log.Warning(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message, nameof(SaveManager));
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
