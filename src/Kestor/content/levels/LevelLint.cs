namespace Kestor.Content.Levels;

/// <summary>
/// Checks every level file of a folder, in file-name order, against the file format and the rules of a playable
/// level: the sound ones are played, the others named with all their problems.
/// </summary>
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
            var result = CheckFile(path, registry);
            if (result.Level is { } level)
                valid.Add(level);
            else
                errors.AddRange(result.Errors);
        }
        return new LevelLintResult(valid, errors);
    }

    /// <summary>Reads one level file and checks it against the registry's level rules: a file that breaks one gives no level.</summary>
    public static LevelFileResult CheckFile(string path, TemplateRegistry registry)
    {
        var result = LevelFileLoader.Load(path, registry);
        if (result.Level is not { } level)
            return result;
        var errors = registry.CheckLevel(level);
        return errors.Count == 0 ? result : new LevelFileResult(null, errors);
    }
}
