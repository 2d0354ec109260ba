using System.Numerics;
using Kestor.Platform.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

internal static class TextPlacement
{
    /// <summary>Where a text of the measured size starts in its rectangle: aligned across, centred down, on a whole pixel.</summary>
    public static Vector2 TopLeft(Rectangle r, Vector2 measured, TextAnchor alignment)
    {
        float x = alignment switch
        {
            TextAnchor.Left => r.X,
            TextAnchor.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) * 0.5f,
        };
        return new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - measured.Y) * 0.5f));
    }
}
