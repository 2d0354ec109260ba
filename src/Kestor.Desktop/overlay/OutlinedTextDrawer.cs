using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// Overlay texts with their dark outline: a drop below and a ring of copies under the text. Copy by copy that is
/// eighteen passes over the same pixels for the software renderer, so a text that holds its string, size and
/// colours is drawn once into a texture and then put on screen as one quad a frame; one that changes every
/// frame, popping in or fading, is drawn copy by copy as it goes.
/// </summary>
internal sealed unsafe class OutlinedTextDrawer : IDisposable
{
    /// <summary>Outline thickness as a fraction of the text's height.</summary>
    private const float OutlineFraction = 0.07f;

    /// <summary>How far the drop below the text reaches, in outline thicknesses.</summary>
    private const float DropReach = 1.6f;

    /// <summary>Copies of a text that make its outline.</summary>
    private const int OutlineCopies = 16;

    /// <summary>Frames (about two seconds) a pictured text is kept after it was last drawn.</summary>
    private const int IdleFrames = 120;

    /// <summary>Pixels raylib leaves between the lines of a text, on top of its height.</summary>
    private const float LineGap = 2f;

    private static readonly Rgba OutlineColor = new(0.08f, 0.09f, 0.16f, 0.9f);

    /// <summary>Directions of the ring's copies, evenly round: enough of them that the outline's edge stays round.</summary>
    private static readonly Vector2[] Ring = RingDirections();

    private readonly GameFont font;
    private readonly SettledCache<OutlinedTextKey, OutlinedTextPicture> pictures;

    public OutlinedTextDrawer(GameFont font)
    {
        this.font = font;
        pictures = new SettledCache<OutlinedTextKey, OutlinedTextPicture>(Picture, Release, IdleFrames);
    }

    /// <summary>The text at its height in pixels, placed in the rectangle as aligned; fades with the colour's alpha.</summary>
    public void Draw(string text, float size, Rgba color, TextAnchor alignment, Rectangle r)
    {
        var fill = color.ToRaylib();
        var outline = OutlineColor.WithAlpha(OutlineColor.a * color.a).ToRaylib();
        if (pictures.TryGet(new OutlinedTextKey(text, size, fill, outline), out var picture))
        {
            var corner = TextPlacement.TopLeft(r, picture.Measured, alignment) + picture.Corner;
            var texture = picture.Target.Texture;
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            // Render textures are stored upside down.
            Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), corner, Color.White);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            return;
        }
        float spacing = font.Spacing * size;
        var at = TextPlacement.TopLeft(r, Raylib.MeasureTextEx(font.Font, text, size, spacing), alignment);
        DrawCopies(text, at, size, fill, outline);
    }

    /// <summary>Between frames: draws the texts that held still into their textures, releases those no longer shown.</summary>
    public void Advance() => pictures.Advance();

    public void Dispose() => pictures.Clear();

    private void DrawCopies(string text, Vector2 at, float size, Color fill, Color outline)
    {
        float spacing = font.Spacing * size;
        float t = Thickness(size);
        Raylib.DrawTextEx(font.Font, text, at + new Vector2(0, t * DropReach), size, spacing, outline);
        for (int i = 0; i < Ring.Length; i++)
            Raylib.DrawTextEx(font.Font, text, at + Ring[i] * t, size, spacing, outline);
        Raylib.DrawTextEx(font.Font, text, at, size, spacing, fill);
    }

    /// <summary>
    /// The text drawn into a texture just large enough for its copies, exactly as it would be drawn on screen
    /// at a whole pixel. The texture keeps colour times alpha and the coverage of all copies together, so laid
    /// over the screen it gives what the copies one by one would, edges included.
    /// </summary>
    private OutlinedTextPicture Picture(OutlinedTextKey key)
    {
        float t = Thickness(key.Size);
        var (min, max) = GlyphBox(key.Text, key.Size);
        var corner = new Vector2(MathF.Floor(min.X - t), MathF.Floor(min.Y - t));
        var far = new Vector2(MathF.Ceiling(max.X + t), MathF.Ceiling(max.Y + t * DropReach));
        var target = Raylib.LoadRenderTexture((int)(far.X - corner.X), (int)(far.Y - corner.Y));
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlBlend.SrcAlpha, GlBlend.OneMinusSrcAlpha, GlBlend.One, GlBlend.OneMinusSrcAlpha, GlBlend.Add, GlBlend.Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        DrawCopies(key.Text, -corner, key.Size, key.FillColor, key.OutlineColor);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        var measured = Raylib.MeasureTextEx(font.Font, key.Text, key.Size, font.Spacing * key.Size);
        return new OutlinedTextPicture(target, corner, measured);
    }

    private static void Release(OutlinedTextPicture picture) => Raylib.UnloadRenderTexture(picture.Target);

    /// <summary>The box the text's glyph quads cover, drawn at the origin, the way raylib lays them out.</summary>
    private (Vector2 Min, Vector2 Max) GlyphBox(string text, float size)
    {
        var f = font.Font;
        float scale = size / f.BaseSize;
        float spacing = font.Spacing * size;
        float pad = f.GlyphPadding;
        var min = Vector2.Zero;
        var max = Vector2.Zero;
        var pen = Vector2.Zero;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                pen = new Vector2(0f, pen.Y + size + LineGap);
                continue;
            }
            int index = Raylib.GetGlyphIndex(f, ch);
            var glyph = f.Glyphs[index];
            var rec = f.Recs[index];
            if (ch != ' ' && ch != '\t')
            {
                var topLeft = pen + new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad) * scale;
                var extent = new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad) * scale;
                min = Vector2.Min(min, topLeft);
                max = Vector2.Max(max, topLeft + extent);
            }
            pen.X += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        return (min, max);
    }

    private static float Thickness(float size) => MathF.Max(1f, size * OutlineFraction);

    private static Vector2[] RingDirections()
    {
        var ring = new Vector2[OutlineCopies];
        for (int i = 0; i < ring.Length; i++)
        {
            float angle = i * MathF.Tau / OutlineCopies;
            ring[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return ring;
    }
}
