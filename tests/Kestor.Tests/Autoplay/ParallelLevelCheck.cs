using Kestor.Content.Themes;
using Kestor.Tests.Content;
using Kestor.Tests.Desktop;

namespace Kestor.Tests.Autoplay;

/// <summary>
/// Runs the designer's level check over many level files at once: the game's singletons allow one level per
/// process, so the files are shared out over several runs of the desktop program, each checking a folder of its own.
/// </summary>
internal static class ParallelLevelCheck
{
    /// <summary>Level files per run: a few, so that one slow level does not hold up the rest for long.</summary>
    private const int FilesPerRun = 3;

    /// <summary>The rows of every file, by file name.</summary>
    public static IReadOnlyDictionary<string, string> Rows(IReadOnlyList<(string name, string json)> levels)
    {
        using var root = new TempFolder();
        var folders = new List<string>();
        for (int i = 0; i < levels.Count; i += FilesPerRun)
        {
            string run = Path.Combine(root.Path, $"run{i / FilesPerRun}");
            string folder = Path.Combine(run, "levels");
            Directory.CreateDirectory(folder);
            CopyThemes(Path.Combine(run, ThemeLibrary.FolderName));
            foreach (var (name, json) in levels.Skip(i).Take(FilesPerRun))
                File.WriteAllText(Path.Combine(folder, name), json);
            folders.Add(folder);
        }
        var rows = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        Parallel.ForEach(folders, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, folder =>
        {
            var result = DesktopProgram.Run(["--check-levels", folder, "--data-dir", Path.Combine(folder, "..", "data")], timeoutSeconds: 900);
            foreach (string line in result.Output.Replace("\r", "").Split('\n'))
            {
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                if (colon > 0 && (line.Contains(": lint ok, ", StringComparison.Ordinal) || line.Contains(": refused, ", StringComparison.Ordinal)))
                    rows[line[..colon]] = line;
            }
        });
        return rows;
    }

    /// <summary>The shipped level files, by name, in build order.</summary>
    public static List<(string name, string json)> Shipped() =>
        Directory.GetFiles(RepoPaths.Levels, "*.json").Order(StringComparer.Ordinal)
            .Select(path => (Path.GetFileName(path), File.ReadAllText(path))).ToList();

    private static void CopyThemes(string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Root, ThemeLibrary.FolderName), "*.json"))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
