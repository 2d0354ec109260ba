using System.Numerics;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// An outlined text drawn once into a texture, its colours premultiplied by their alpha. The corner is where the
/// texture's top left sits from the text's own top left, in whole pixels; measured is the text's size as laid out.
/// </summary>
internal readonly struct OutlinedTextPicture(RenderTexture2D target, Vector2 corner, Vector2 measured)
{
    public RenderTexture2D Target { get; } = target;

    public Vector2 Corner { get; } = corner;

    public Vector2 Measured { get; } = measured;
}
