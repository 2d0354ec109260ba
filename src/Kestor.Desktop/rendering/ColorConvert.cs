/*
 * Converts the game's float colours to raylib's byte colours, rounding to nearest: 0.5 becomes
 * 128, 1.2 is held at 255.
 */
using Kestor.Platform;
using Raylib_cs;

namespace Kestor.Desktop.Rendering;

internal static class ColorConvert
{
    /// <summary>The game's 0..1 colour as raylib's bytes, clamped.</summary>
    public static Color ToRaylib(this Rgba c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float channel) => (byte)Math.Clamp(channel * 255f + 0.5f, 0f, 255f);
}
