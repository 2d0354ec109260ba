using Kestor.Desktop.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>The game's icon written as a PNG, for the desktop entry the release ships; no window is opened.</summary>
internal static class IconFile
{
    public static int Write(string path, TextWriter errors)
    {
        string full = Path.GetFullPath(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = GameIcon.Draw(GameIcon.FileSize);
        bool written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (written)
            return 0;
        errors.WriteLine($"kestor: --write-icon: cannot write {full}");
        return 1;
    }
}
