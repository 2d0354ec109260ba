using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>The level file a replay is played on: the one given, or the shipped level of the replay's name; refused when its bytes differ.</summary>
internal static class ReplayLevel
{
    /// <summary>The level file for <paramref name="replay"/>; throws <see cref="ReplayException"/> naming both files when it is not the one played.</summary>
    public static string Find(Replay replay, string replayFile, string? levelFile)
    {
        string path = levelFile ?? Path.Combine(LevelsFolder.Locate(), replay.Level);
        if (!File.Exists(path))
            throw new ReplayException(levelFile is null
                ? $"{replayFile} was played on {replay.Level}, which is not among the shipped levels ({LevelsFolder.Locate()}); give it with --level-file FILE"
                : $"--level-file: {levelFile} does not exist");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }
        ReplayPlayer.CheckLevel(replay, replayFile, path, bytes);
        return path;
    }
}
