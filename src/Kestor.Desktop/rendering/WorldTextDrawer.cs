/*
 * Collects world texts through Add and draws them as textured quads, one per non-space character,
 * when Draw runs. Draw leaves the list as it is, so the owner calls Clear before gathering a new
 * set, or the old texts are drawn again. Measure and Draw step through a string by the same
 * advances, which keeps aligned text in line with its measured width.
 */
using System.Numerics;
using Kestor.Platform.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// Text standing in the world (sign numbers, pad multipliers): glyph quads from the font atlas laid
/// along the object's right and up axes, read by a camera looking along the object's forward axis.
/// </summary>
internal sealed unsafe class WorldTextDrawer(GameFont font)
{
    private readonly List<WorldText> texts = [];

    public void Clear() => texts.Clear();

    public void Add(WorldText text)
    {
        // The alpha limit lies just under 1/255 (about 0.0039), so text too faint for one 8-bit
        // step is dropped here.
        if (text.Text.Length > 0 && text.Color.a > 0.003f)
            texts.Add(text);
    }

    /// <summary>Draws the collected texts; call inside the 3D pass.</summary>
    public void Draw()
    {
        if (texts.Count == 0)
            return;
        // Batched geometry is drawn with the culling state in force at the flush, so earlier
        // shapes go out before culling is turned off, and the glyphs before it is turned on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var f = font.Font;
        foreach (var text in texts)
        {
            var world = text.Transform.LocalToWorld;
            // World units per font pixel: size 0.5 with a base size of 32 gives 1/64.
            float scale = text.Size / f.BaseSize;
            float width = Measure(text.Text) * scale;
            float x = text.Alignment switch
            {
                TextAnchor.Left => 0f,
                TextAnchor.Right => -width,
                _ => -width * 0.5f,
            };
            float top = text.Size * 0.5f;
            var c = text.Color.ToRaylib();
            Rlgl.SetTexture(f.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Normal3f(0, 0, -1);
            foreach (char ch in text.Text)
            {
                int index = Raylib.GetGlyphIndex(f, ch);
                var glyph = f.Glyphs[index];
                var rec = f.Recs[index];
                if (ch != ' ')
                {
                    float pad = f.GlyphPadding;
                    // The quad and its texture rectangle both grow by the padding on each side, so
                    // the glyph itself keeps its place and scale.
                    float left = x + (glyph.OffsetX - pad) * scale;
                    float upper = top - (glyph.OffsetY - pad) * scale;
                    float w = (rec.Width + 2 * pad) * scale;
                    float h = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / f.Texture.Width;
                    float v0 = (rec.Y - pad) / f.Texture.Height;
                    float u1 = (rec.X + rec.Width + pad) / f.Texture.Width;
                    float v1 = (rec.Y + rec.Height + pad) / f.Texture.Height;
                    Corner(world, left, upper, u0, v0);
                    Corner(world, left, upper - h, u0, v1);
                    Corner(world, left + w, upper - h, u1, v1);
                    Corner(world, left + w, upper, u1, v0);
                }
                x += Advance(glyph, rec) * scale + font.Spacing * text.Size;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private float Measure(string text)
    {
        var f = font.Font;
        float width = 0f;
        foreach (char ch in text)
        {
            int index = Raylib.GetGlyphIndex(f, ch);
            width += Advance(f.Glyphs[index], f.Recs[index]) + font.Spacing * f.BaseSize;
        }
        // The last glyph has no gap after it: three advances of 10 with gaps of 2 give 36 - 2 =
        // 34. An empty string stays at 0.
        return MathF.Max(0f, width - font.Spacing * f.BaseSize);
    }

    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;

    private static void Corner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
