/*
 * Checks the linux-x64 folder under artifacts/publish in two ways: by comparing its contents with
 * the repository, and by launching its program in an emptied environment. Both tests take their
 * paths from Folder, which PublishedBuildFactAttribute also reads to decide whether to skip them.
 * Neither test builds anything, so a folder left from an earlier build is tested as it stands.
 */
using System.Diagnostics;
using Kestor.Desktop.Window;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

/// <summary>The folder a player unpacks: everything the game reads beside it, and a program that starts on its own.</summary>
public sealed class PublishedBuildTests
{
    public static string Folder => Path.Combine(RepoPaths.Root, "artifacts", "publish", "linux-x64");

    [PublishedBuildFact]
    public void The_published_folder_holds_every_level_and_theme_the_readme_the_licence_and_the_desktop_entry()
    {
        foreach (var (source, name) in (ReadOnlySpan<(string, string)>)[(RepoPaths.Levels, "levels"), (RepoPaths.Themes, "themes")])
        {
            // Only the names are compared, sorted on both sides because GetFiles promises no
            // order. A level missing from the folder and one left over in it both fail.
            var shipped = Directory.GetFiles(source, "*.json").Select(Path.GetFileName).Order();
            var published = Directory.GetFiles(Path.Combine(Folder, name), "*.json").Select(Path.GetFileName).Order();
            Assert.True(shipped.SequenceEqual(published), $"{Folder}/{name} does not hold the {name} of {source} (tools/make-release.sh linux-x64 makes the folder again)");
        }
        foreach (string file in (string[])["README.md", "LICENSE", "Kestor.Desktop", "libraylib.so", "kestor.desktop", "kestor.png", "install-desktop-entry.sh"])
            Assert.True(File.Exists(Path.Combine(Folder, file)), $"{file} is missing from {Folder}");
        Assert.StartsWith("# Kestor", File.ReadAllText(Path.Combine(Folder, "README.md")));
    }

    [PublishedBuildFact]
    public void The_published_program_starts_without_the_sdk_and_says_its_version()
    {
        var start = new ProcessStartInfo(Path.Combine(Folder, "Kestor.Desktop"), "--version")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // No .NET on its way: the runtime it needs is in the folder.
        start.Environment.Clear();
        start.Environment["PATH"] = "/nonexistent";
        using var process = Process.Start(start)!;
        // The output is read to its end before the wait, since a child blocked on a full pipe
        // would never exit.
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));

        Assert.Equal(0, process.ExitCode);
        Assert.Equal(GameVersion.Text, output.Trim());
    }
}
