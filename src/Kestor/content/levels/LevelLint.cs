namespace Kestor.Content.Levels;

/// <summary>Checks every level file of a folder, in file-name order: the sound ones are played, the others named with all their problems.</summary>
public static class LevelLint
{
    public const string FilePattern = "*.json";

    public static LevelLintResult Check(string folder, TemplateRegistry registry)
    {
        var valid = new List<LevelFile>();
        var errors = new List<string>();
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new LevelLintResult(valid, [$"{folder}: cannot list the level files: {e.Message}"]);
        }
        Array.Sort(paths, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        foreach (string path in paths)
        {
            var result = LevelFileLoader.Load(path, registry);
            if (result.Level is { } level)
                valid.Add(level);
            else
                errors.AddRange(result.Errors);
        }
        return new LevelLintResult(valid, errors);
    }
}
