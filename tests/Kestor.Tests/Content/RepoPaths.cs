/*
 * Finds the repository by walking up from the test binaries to the nearest folder holding
 * Kestor.sln, so that tests read the shipped levels and themes wherever the build output lies
 * below it.
 */
namespace Kestor.Tests.Content;

/// <summary>Folders of the repository the tests were built from.</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Kestor.sln")))
                    return dir.FullName;
            }
            throw new DirectoryNotFoundException($"no Kestor.sln above {AppContext.BaseDirectory}");
        }
    }

    public static string Levels => Path.Combine(Root, "levels");

    public static string Themes => Path.Combine(Root, "themes");
}
