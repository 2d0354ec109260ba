using System.Numerics;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>The overlay's drawn pictures that raylib has no single call for; each fills its rectangle.</summary>
internal static class SpriteShapes
{
    /// <summary>Inner radius of the star's notches against its points.</summary>
    private const float StarInner = 0.45f;

    private static readonly Color Shade = new(20, 24, 45, 200);

    /// <summary>A five-pointed star, point up.</summary>
    public static void Star(Rectangle r, Color c)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.53f);
        var radius = new Vector2(r.Width / 2, r.Height / 2);
        var previous = StarPoint(centre, radius, 0);
        for (int i = 1; i <= 10; i++)
        {
            var next = StarPoint(centre, radius, i);
            Raylib.DrawTriangle(centre, previous, next, c);
            previous = next;
        }
    }

    /// <summary>A bold X with rounded ends.</summary>
    public static void Cross(Rectangle r, Color c)
    {
        float thick = MathF.Min(r.Width, r.Height) * 0.22f;
        float inset = thick * 0.6f;
        var a = new Vector2(r.X + inset, r.Y + inset);
        var b = new Vector2(r.X + r.Width - inset, r.Y + r.Height - inset);
        var d = new Vector2(r.X + r.Width - inset, r.Y + inset);
        var e = new Vector2(r.X + inset, r.Y + r.Height - inset);
        Raylib.DrawLineEx(a, b, thick, c);
        Raylib.DrawLineEx(d, e, thick, c);
        foreach (var end in (ReadOnlySpan<Vector2>)[a, b, d, e])
            Raylib.DrawCircleV(end, thick / 2, c);
    }

    /// <summary>A pointing hand (index finger up), outlined so it reads on any background.</summary>
    public static void Hand(Rectangle r, Color c)
    {
        float o = MathF.Max(1.5f, r.Width * 0.045f);
        var shade = new Color(Shade.R, Shade.G, Shade.B, (byte)(Shade.A * c.A / 255));
        HandParts(r, shade, o);
        HandParts(r, c, 0f);
    }

    private static void HandParts(Rectangle r, Color c, float grow)
    {
        float w = r.Width, h = r.Height;
        // Finger, three folded fingers, thumb and palm, as rounded bars.
        Bar(r.X + w * 0.30f, r.Y + h * 0.02f, w * 0.20f, h * 0.62f, c, grow);
        Bar(r.X + w * 0.48f, r.Y + h * 0.38f, w * 0.18f, h * 0.30f, c, grow);
        Bar(r.X + w * 0.64f, r.Y + h * 0.42f, w * 0.17f, h * 0.28f, c, grow);
        Bar(r.X + w * 0.79f, r.Y + h * 0.47f, w * 0.15f, h * 0.24f, c, grow);
        Bar(r.X + w * 0.06f, r.Y + h * 0.48f, w * 0.30f, h * 0.16f, c, grow);
        Bar(r.X + w * 0.22f, r.Y + h * 0.55f, w * 0.72f, h * 0.43f, c, grow);
    }

    private static void Bar(float x, float y, float w, float h, Color c, float grow) =>
        Raylib.DrawRectangleRounded(new Rectangle(x - grow, y - grow, w + 2 * grow, h + 2 * grow), 0.9f, 6, c);

    private static Vector2 StarPoint(Vector2 centre, Vector2 radius, int i)
    {
        float angle = -MathF.PI / 2 + i * MathF.PI / 5;
        float reach = i % 2 == 0 ? 1f : StarInner;
        return centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * reach;
    }
}
