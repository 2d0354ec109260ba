namespace Kestor.Desktop.Window;

/// <summary>Where the level files are: beside the program, else in a levels folder above the current one.</summary>
internal static class LevelsFolder
{
    public const string Name = "levels";

    public static string Locate()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, Name);
        if (Directory.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, Name);
            if (Directory.Exists(candidate))
                return candidate;
        }
        return beside;
    }
}
