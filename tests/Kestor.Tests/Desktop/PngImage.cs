using Kestor.Platform;
using StbImageSharp;

namespace Kestor.Tests.Desktop;

/// <summary>A screenshot read back into 8-bit RGBA pixels, rows from the top.</summary>
public sealed class PngImage
{
    private PngImage(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        Rgba = image.Data;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        using var file = File.OpenRead(path);
        return new PngImage(ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha));
    }
}
