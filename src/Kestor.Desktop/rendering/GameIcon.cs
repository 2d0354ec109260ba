using System.Numerics;
using Raylib_cs;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn like its other art: a tower of three crowd figures standing on each other's shoulders
/// on the road, under the sky, in the default colours. Drawn at twice the size and scaled down, so its edges are smooth.
/// </summary>
internal static class GameIcon
{
    /// <summary>The window's icon, in pixels a side.</summary>
    public const int WindowSize = 64;

    /// <summary>The icon a desktop entry shows, in pixels a side.</summary>
    public const int FileSize = 256;

    private static readonly Color Sky = new(140, 204, 250, 255);
    private static readonly Color Ground = new(120, 196, 104, 255);
    private static readonly Color Road = new(92, 97, 110, 255);
    private static readonly Color Figure = new(46, 150, 255, 255);
    private static readonly Color Outline = new(32, 44, 80, 255);

    /// <summary>The icon as an RGBA image of <paramref name="size"/> pixels a side; the caller unloads it.</summary>
    public static Image Draw(int size)
    {
        int s = size * 2;
        var image = Raylib.GenImageColor(s, s, Color.Blank);
        float corner = s * 0.18f;
        RoundedBox(ref image, 0f, 0f, s, s, corner, Sky);
        float horizon = s * 0.55f;
        RoundedBox(ref image, 0f, horizon, s, s - horizon, corner, Ground);
        Raylib.ImageDrawRectangleRec(ref image, new Rectangle(0f, horizon, s, corner), Ground);
        // The road narrows to the horizon; drawn as two triangles so either winding fills.
        var farLeft = new Vector2(s * 0.44f, horizon);
        var farRight = new Vector2(s * 0.56f, horizon);
        var nearLeft = new Vector2(s * 0.18f, s);
        var nearRight = new Vector2(s * 0.82f, s);
        Raylib.ImageDrawTriangle(ref image, farLeft, nearLeft, nearRight, Road);
        Raylib.ImageDrawTriangle(ref image, farLeft, nearRight, farRight, Road);
        float step = s * 0.225f;
        for (int i = 0; i < 3; i++)
            DrawFigure(ref image, s * 0.5f, s * 0.93f - i * step, s);
        Raylib.ImageResize(ref image, size, size);
        return image;
    }

    /// <summary>One figure standing with its feet at (x, feet): a round body and a head, each with a dark edge.</summary>
    private static void DrawFigure(ref Image image, float x, float feet, int s)
    {
        float edge = s * 0.018f;
        float width = s * 0.21f;
        float height = s * 0.11f;
        float head = s * 0.05f;
        float top = feet - height;
        RoundedBox(ref image, x - width / 2f - edge, top - edge, width + 2f * edge, height + 2f * edge, height * 0.45f + edge, Outline);
        Raylib.ImageDrawCircle(ref image, (int)x, (int)(top - head * 1.45f), (int)(head + edge), Outline);
        RoundedBox(ref image, x - width / 2f, top, width, height, height * 0.45f, Figure);
        Raylib.ImageDrawCircle(ref image, (int)x, (int)(top - head * 1.45f), (int)head, Figure);
    }

    /// <summary>A filled box with round corners: two crossed bars and a disc in each corner.</summary>
    private static void RoundedBox(ref Image image, float x, float y, float width, float height, float radius, Color color)
    {
        Raylib.ImageDrawRectangleRec(ref image, new Rectangle(x + radius, y, width - 2f * radius, height), color);
        Raylib.ImageDrawRectangleRec(ref image, new Rectangle(x, y + radius, width, height - 2f * radius), color);
        int r = (int)radius;
        foreach (var (cx, cy) in (ReadOnlySpan<(float, float)>)[(x + radius, y + radius), (x + width - radius - 1f, y + radius), (x + radius, y + height - radius - 1f), (x + width - radius - 1f, y + height - radius - 1f)])
            Raylib.ImageDrawCircle(ref image, (int)cx, (int)cy, r, color);
    }
}
