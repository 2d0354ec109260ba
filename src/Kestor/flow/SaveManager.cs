using Kestor.Platform;

namespace Kestor.Flow;

/// <summary>Reads and writes the save file, "Kestor.sav" in the data folder, for the game controller's level scene loader.</summary>
public sealed class SaveManager : Component
{
    public const string FileName = "Kestor.sav";

    /// <summary>
    /// Takes the saved highest level into the loader. A missing or damaged file, or one holding a value
    /// below the first level scene, is ignored: the loader keeps its default.
    /// </summary>
    public static void LoadSettings()
    {
        if (Loader is not { } loader)
            return;
        var folder = loader.Engine.Services.DataFolder;
        SaveFile? save;
        try
        {
            if (!folder.Exists(FileName))
                return;
            using var stream = folder.Open(FileName);
            save = SaveFileFormat.Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (save is not null && save.highestLevel >= loader.levelSceneRange.x)
            loader.highestLevelReached = save.highestLevel;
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
            services.Log.Warning($"progress not saved: {e.Message}");
        }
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
