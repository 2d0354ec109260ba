using Kestor.Platform;

namespace Kestor.Desktop;

/// <summary>
/// The levels a run plays: the shipped levels folder, or for --level-file a folder of its own that
/// holds only that file, started at its level scene.
/// </summary>
internal sealed class LevelSource : IDisposable
{
    private readonly string? scratch;

    private LevelSource(string folder, int? startLevel, string? scratch)
    {
        Folder = folder;
        StartLevel = startLevel;
        this.scratch = scratch;
    }

    public string Folder { get; }

    public int? StartLevel { get; }

    public static LevelSource For(DesktopOptions options, ILog log)
    {
        if (options.LevelFile is null)
            return new LevelSource(LevelsFolder.Locate(), options.Level, null);
        string scratch = Path.Combine(Path.GetTempPath(), "kestor-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        File.Copy(options.LevelFile, Path.Combine(scratch, Path.GetFileName(options.LevelFile)));
        log.Info($"kestor: playing the level file {Path.GetFullPath(options.LevelFile)}");
        return new LevelSource(scratch, CommandLine.FirstLevelScene, scratch);
    }

    public void Dispose()
    {
        if (scratch is null)
            return;
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
