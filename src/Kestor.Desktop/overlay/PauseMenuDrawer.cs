/*
 * Paints the pause menu afresh on each call from what it is handed: the layout supplies every
 * rectangle and the pixel scale, the menu supplies the selection, volume, mute and frame rate.
 * Draw works from back to front, handing the sound row's controls to DrawVolume and all wording to
 * Text, which places it within a box. Nothing is remembered between calls, and input is not read
 * here; clicks are resolved by the layout's Hit against the same rectangles.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Desktop.Window;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>The pause menu over the dimmed game: a panel with "Paused", its rows, the highlighted one lit.</summary>
internal sealed class PauseMenuDrawer(GameFont font)
{
    private const string TitleText = "Paused";

    private static readonly Color Dim = new(10, 14, 30, 170);
    private static readonly Color PanelColor = new(22, 34, 74, 240);
    private static readonly Color RowColor = new(40, 58, 112, 255);
    private static readonly Color SelectedColor = new(255, 196, 60, 255);
    private static readonly Color SelectedInk = new(28, 30, 48, 255);
    private static readonly Color BarBack = new(14, 20, 44, 255);
    private static readonly Color BarFill = new(120, 210, 255, 255);
    private static readonly Color VersionInk = new(150, 166, 210, 255);

    /// <param name="notice">A line or two under the panel (where a report went), or none.</param>
    public void Draw(PauseMenuLayout layout, PauseMenu menu, bool fullscreen, string? notice = null)
    {
        // Later shapes cover earlier ones, so the dimming must come first and the panel before its
        // rows.
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, Dim);
        Raylib.DrawRectangleRounded(layout.Panel, 0.08f, 12, PanelColor);
        Text(TitleText, layout.Title, layout.Unit * 52f, Color.White, centred: true);
        for (int i = 0; i < layout.Rows.Length; i++)
        {
            // Row and item are paired by index alone, as in the layout's Hit, so both must keep
            // the order of PauseMenu.Items or a click would land on a different item than the one
            // drawn.
            var item = PauseMenu.Items[i];
            var row = layout.Rows[i];
            bool selected = menu.Selected == item;
            Raylib.DrawRectangleRounded(row, 0.35f, 10, selected ? SelectedColor : RowColor);
            var ink = selected ? SelectedInk : Color.White;
            float size = layout.Unit * 32f;
            // Only the inset left edge and the height matter: left-aligned text ignores the box's
            // width, which here runs past the row.
            var labelBox = new Rectangle(row.X + layout.Unit * 22f, row.Y, row.Width, row.Height);
            switch (item)
            {
                case PauseMenu.Item.Sound:
                    Text(Label(item), labelBox, size, ink, centred: false);
                    DrawVolume(layout, menu);
                    break;
                case PauseMenu.Item.FullScreen:
                case PauseMenu.Item.FrameRate:
                    Text(Label(item), labelBox, size, ink, centred: false);
                    var state = new Rectangle(row.X, row.Y, row.Width - layout.Unit * 22f, row.Height);
                    string value = item == PauseMenu.Item.FrameRate ? RateLabel(menu.FrameRate) : fullscreen ? "On" : "Off";
                    // A long value is set smaller rather than run into the row's label.
                    float room = row.Width - layout.Unit * 56f - Raylib.MeasureTextEx(font.Font, Label(item), size, font.Spacing * size).X;
                    float wide = Raylib.MeasureTextEx(font.Font, value, size, font.Spacing * size).X;
                    // Measured width grows in proportion to size, so multiplying by room / wide
                    // makes the value just fit: size 32 with room 150 and width 200 gives 24. When
                    // the label leaves no room, full size is kept, as the ratio would be zero or
                    // negative.
                    Text(value, state, wide > room && room > 0f ? size * room / wide : size, ink, centred: false, right: true);
                    break;
                default:
                    Text(Label(item), row, size, ink, centred: true);
                    break;
            }
        }
        Text(GameVersion.Text, layout.Version, layout.Unit * 20f, VersionInk, centred: true);
        if (notice is null)
            return;
        float lineHeight = layout.Unit * 30f;
        string[] lines = notice.Split('\n');
        float top = layout.Panel.Y + layout.Panel.Height + layout.Unit * 16f;
        for (int i = 0; i < lines.Length; i++)
            Text(lines[i], new Rectangle(0, top + i * lineHeight, layout.Width, lineHeight), layout.Unit * 20f, Color.White, centred: true);
    }

    /// <summary>
    /// An item without its own arm reads "Quit", so a new item needs one here.
    /// </summary>
    private static string Label(PauseMenu.Item item) => item switch
    {
        PauseMenu.Item.Resume => "Resume",
        PauseMenu.Item.Restart => "Restart level",
        PauseMenu.Item.Sound => "Sound",
        PauseMenu.Item.FullScreen => "Full screen",
        PauseMenu.Item.FrameRate => "Frame rate",
        PauseMenu.Item.Report => "Save a report",
        _ => "Quit",
    };

    private static string RateLabel(FrameRate rate) => rate switch
    {
        FrameRate.Thirty => "30",
        FrameRate.Sixty => "60",
        FrameRate.Display => "Display",
        _ => "Unlimited",
    };

    private void DrawVolume(PauseMenuLayout layout, PauseMenu menu)
    {
        var bar = layout.Bar;
        Raylib.DrawRectangleRounded(bar, 1f, 8, BarBack);
        // Muting empties the fill only; the knob below still uses the real volume, so the level
        // stays visible while muted.
        float shown = menu.Muted ? 0f : menu.Volume;
        if (shown > 0f)
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * shown, bar.Height), 1f, 8, BarFill);
        var knob = new Vector2(bar.X + bar.Width * menu.Volume, bar.Y + bar.Height / 2f);
        Raylib.DrawCircleV(knob, bar.Height * 0.9f, menu.Muted ? Color.Gray : Color.White);
        var box = layout.MuteBox;
        Raylib.DrawRectangleRounded(box, 0.4f, 8, menu.Muted ? new Color(200, 70, 70, 255) : BarBack);
        // The word tells whether sound is on, not whether mute is.
        Text(menu.Muted ? "Off" : "On", box, layout.Unit * 24f, Color.White, centred: true);
    }

    private void Text(string text, Rectangle box, float size, Color color, bool centred, bool right = false)
    {
        float spacing = font.Spacing * size;
        var measured = Raylib.MeasureTextEx(font.Font, text, size, spacing);
        // Centring wins over right alignment. Text wider than its box spills evenly on both sides
        // when centred, and to the left when right-aligned.
        float x = centred ? box.X + (box.Width - measured.X) / 2f : right ? box.X + box.Width - measured.X : box.X;
        // Whole pixels keep the glyphs from being smeared between neighbouring pixels.
        var at = new Vector2(MathF.Round(x), MathF.Round(box.Y + (box.Height - measured.Y) / 2f));
        Raylib.DrawTextEx(font.Font, text, at, size, spacing, color);
    }
}
