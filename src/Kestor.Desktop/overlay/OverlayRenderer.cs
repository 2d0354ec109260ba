using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Platform.UI;
using Kestor.UI;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// Draws every active UI canvas over the world: rectangles laid out in canvas units and scaled to the
/// screen, images as coloured shapes, texts with an outline. A rectangle's scale shrinks it and all
/// its children about its pivot, the way the overlay's pulses and pop-ins expect.
/// </summary>
internal sealed class OverlayRenderer(GameFont font) : IDisposable
{
    private readonly List<UICanvas> canvases = [];
    private readonly OutlinedTextDrawer outlined = new(font);
    private int screenHeight;
    private bool hintsHidden;

    /// <param name="underMenu">A menu is drawn over the overlay: the swerve hint stays away, not showing through it.</param>
    public void Draw(Engine engine, int width, int height, bool underMenu)
    {
        screenHeight = height;
        hintsHidden = underMenu;
        canvases.Clear();
        var all = engine.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
                canvases.Add(all[i]);
        }
        // Stable: canvases of one sort order keep their creation order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        if (canvases.Count == 0 || width <= 0 || height <= 0)
            return;
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in canvases)
            DrawNode(canvas.SceneObject, CanvasMapping.For(canvas));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Before a frame's drawing starts (textures cannot be drawn into mid-frame): readies the outlined texts' pictures.</summary>
    public void PrepareFrame() => outlined.Advance();

    public void Dispose() => outlined.Dispose();

    /// <summary>One object and its children, drawn in child order (later on top).</summary>
    private void DrawNode(SceneObject obj, CanvasMapping mapping)
    {
        if (!obj.ActiveInHierarchy || hintsHidden && obj.GetComponent<SwerveTutorial>() is not null)
            return;
        var rect = obj.GetComponent<UIRect>();
        if (rect is not null)
        {
            mapping = mapping.Enter(rect, screenHeight, out var topLeft, out var size);
            // Scaled to nothing: nothing under it shows either.
            if (size.X <= 0f || size.Y <= 0f)
                return;
            if (size.X > 0.5f && size.Y > 0.5f)
            {
                var screen = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
                var image = obj.GetComponent<UIImage>();
                if (image is not null && image.IsActiveAndEnabled)
                    DrawImage(image, screen);
                var text = obj.GetComponent<UIText>();
                if (text is not null && text.IsActiveAndEnabled)
                    DrawText(text, screen, mapping.Scale.Y);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            DrawNode(children[i].SceneObject, mapping);
    }

    private static void DrawImage(UIImage image, Rectangle r)
    {
        var color = image.Color;
        var sprite = image.Sprite;
        if (sprite is not null)
            color = new Rgba(color.r * sprite.Tint.r, color.g * sprite.Tint.g, color.b * sprite.Tint.b, color.a * sprite.Tint.a);
        if (color.a <= 0.003f)
            return;
        var c = color.ToRaylib();
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(r, 0.35f, 8, c);
                break;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, c);
                break;
            case SpriteShape.Star:
                SpriteShapes.Star(r, c);
                break;
            case SpriteShape.Cross:
                SpriteShapes.Cross(r, c);
                break;
            case SpriteShape.Hand:
                SpriteShapes.Hand(r, c);
                break;
            default:
                Raylib.DrawRectangleRec(r, c);
                break;
        }
    }

    private void DrawText(UIText text, Rectangle r, float scale)
    {
        if (text.Text.Length == 0 || text.Color.a <= 0.003f)
            return;
        float size = text.FontSize * scale;
        if (size < 1f)
            return;
        if (text.Outline)
        {
            outlined.Draw(text.Text, size, text.Color, text.Alignment, r);
            return;
        }
        float spacing = font.Spacing * size;
        var at = TextPlacement.TopLeft(r, Raylib.MeasureTextEx(font.Font, text.Text, size, spacing), text.Alignment);
        Raylib.DrawTextEx(font.Font, text.Text, at, size, spacing, text.Color.ToRaylib());
    }
}
