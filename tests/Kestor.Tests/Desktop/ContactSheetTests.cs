/*
 * Lets the bot play level 2 in a real window on a virtual display and checks the pictures and the
 * log line it leaves. The sheet and the data folder both lie in a temp folder with a random name,
 * made by the constructor and deleted by Dispose.
 */
namespace Kestor.Tests.Desktop;

public sealed class ContactSheetTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestor-sheet-" + Guid.NewGuid().ToString("N"));

    public ContactSheetTests() => Directory.CreateDirectory(folder);

    [VirtualDisplayFact]
    public void The_bot_plays_a_level_in_the_window_and_leaves_its_start_busiest_moment_and_score_as_pictures()
    {
        string sheet = Path.Combine(folder, "sheet");
        var result = DesktopProgram.Run(
            ["--autoplay", "--level", "2", "--width", "1280", "--height", "720", "--shots", sheet, "--data-dir", Path.Combine(folder, "data")],
            virtualDisplay: true, timeoutSeconds: 300);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // The level number is padded to three digits and the window size is part of each name, so
        // a change to either argument changes the files looked for.
        var pictures = new[] { "start", "busiest", "score" }.Select(s => PngImage.Load(Path.Combine(sheet, $"level002-1280x720-{s}.png"))).ToList();
        Assert.All(pictures, p => Assert.Equal((1280, 720), (p.Width, p.Height)));
        Assert.Equal(3, Directory.GetFiles(sheet).Length);
        string log = File.ReadAllText(Path.Combine(folder, "data", "kestor.log"));
        // The count must start with a digit from 1 to 9, so a busiest frame with nobody on screen
        // fails.
        Assert.Matches(@"contact sheet: level002, busiest frame [1-9]\d* characters on screen", log);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A picture still being written by a failed run; the temp folder is cleaned by the system.
        }
    }
}
