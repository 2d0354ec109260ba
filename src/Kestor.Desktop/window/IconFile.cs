/*
 * Draws the icon in memory and exports it to the given path, making the folder first, and returns
 * 0, or 1 after a line on the error writer.
 */
using Kestor.Desktop.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>The game's icon written as a PNG, for the desktop entry the release ships; no window is opened.</summary>
internal static class IconFile
{
    public static int Write(string path, TextWriter errors)
    {
        string full = Path.GetFullPath(path);
        try
        {
            // GetDirectoryName gives null for a root path, which has no folder to create.
            if (Path.GetDirectoryName(full) is { } folder)
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"kestor: --write-icon: cannot create the folder of {full}: {e.Message}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = GameIcon.Draw(GameIcon.FileSize);
        bool written = Raylib.ExportImage(image, full);
        // Freed before the result is looked at, so a failed export releases the image too.
        Raylib.UnloadImage(image);
        if (written)
            return 0;
        errors.WriteLine($"kestor: --write-icon: cannot write {full}");
        return 1;
    }
}
