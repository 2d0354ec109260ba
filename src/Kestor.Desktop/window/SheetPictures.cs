using Kestor.Platform;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// Takes the contact sheet's pictures of the frames the window draws; the busiest so far is kept until the sheet
/// is done, then written with the last one.
/// </summary>
internal sealed class SheetPictures(ContactSheet sheet, Screenshots screenshots, ILog log) : IDisposable
{
    private Image? busiestPicture;

    /// <summary>True once the level has ended: the score is in.</summary>
    public bool Scored => sheet.Scored;

    /// <summary>True once every picture is written: the run may end.</summary>
    public bool Finished => sheet.Finished;

    /// <summary>Takes the pictures the sheet wants of the frame just drawn.</summary>
    public void Take(Engine engine)
    {
        if (sheet.Finished)
            return;
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var shot in sheet.ShotsToTake(engine))
        {
            var image = Screenshots.Take();
            if (shot == ContactSheet.Shot.Busiest)
            {
                if (busiestPicture is { } before)
                    Raylib.UnloadImage(before);
                busiestPicture = image;
                continue;
            }
            screenshots.Export(image, sheet.PathOf(shot, width, height));
            Raylib.UnloadImage(image);
        }
        if (!sheet.Finished)
            return;
        if (busiestPicture is { } busiest)
        {
            screenshots.Export(busiest, sheet.PathOf(ContactSheet.Shot.Busiest, width, height));
            Raylib.UnloadImage(busiest);
            busiestPicture = null;
        }
        log.Info($"contact sheet: {sheet.LevelName}, busiest frame {sheet.Busiest} characters on screen");
    }

    public void Dispose()
    {
        if (busiestPicture is { } busiest)
            Raylib.UnloadImage(busiest);
        busiestPicture = null;
    }
}
