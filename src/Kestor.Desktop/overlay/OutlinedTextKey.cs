using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>What an outlined text's picture depends on: its string, its height in pixels and its two colours as drawn.</summary>
internal readonly record struct OutlinedTextKey(string Text, float Size, uint Fill, uint Outline)
{
    public OutlinedTextKey(string text, float size, Color fill, Color outline)
        : this(text, size, Pack(fill), Pack(outline))
    {
    }

    public Color FillColor => Unpack(Fill);

    public Color OutlineColor => Unpack(Outline);

    private static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}
