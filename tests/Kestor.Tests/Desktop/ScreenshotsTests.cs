/*
 * Checks that Screenshots.Failed, once set by a picture that could not be written, stays set after
 * a later success. The image is made in memory without a window and exported first to an
 * impossible path, then to a good one whose folder does not exist yet.
 */
using Kestor.Desktop.Window;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Tests.Desktop;

public sealed class ScreenshotsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kestor-screenshots-").FullName;

    [Fact]
    public void A_picture_that_cannot_be_written_fails_the_run_even_when_a_later_one_is_written()
    {
        var log = new RecordingLog();
        var screenshots = new Screenshots(log);
        string notAFolder = Path.Combine(folder, "file");
        // A plain file standing where a folder is needed makes the export fail even for root,
        // which a read-only folder would not.
        File.WriteAllText(notAFolder, "");
        var image = Raylib.GenImageColor(4, 4, Color.Blue);
        try
        {
            screenshots.Export(image, Path.Combine(notAFolder, "start.png"));
            Assert.True(screenshots.Failed);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("screenshot: cannot create the folder of", StringComparison.Ordinal));

            string written = Path.Combine(folder, "pictures", "last.png");
            screenshots.Export(image, written);
            Assert.True(File.Exists(written), "the folder is made and the picture written");
            Assert.True(log.Contains(LogLevel.Info, $"screenshot: {written}"));
            Assert.True(screenshots.Failed, "the earlier picture is still missing");
        }
        finally
        {
            // The image lives in unmanaged memory, so it is freed here even when an assertion
            // throws.
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
