using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// Pictures of the frame being drawn, written as PNG files: the screenshot asked for on the command line and the
/// contact sheet's. A picture that cannot be written is logged, and the run ends failed.
/// </summary>
internal sealed class Screenshots(ILog log)
{
    /// <summary>True when a picture could not be written.</summary>
    public bool Failed { get; private set; }

    /// <summary>The frame drawn so far, read back before the buffers swap, opaque.</summary>
    public static Image Take()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The overlay's blending leaves the screen's alpha uneven: the picture is saved opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/>.</summary>
    public void Save(string path)
    {
        var image = Take();
        Export(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, making its folder where there is none.</summary>
    public void Export(Image image, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot: cannot create the folder of {full}: {e.Message}");
            Failed = true;
            return;
        }
        if (Raylib.ExportImage(image, full))
        {
            log.Info($"screenshot: {full}");
            return;
        }
        log.Error($"screenshot: cannot write {full}");
        Failed = true;
    }
}
