using System.Numerics;
using Kestor.Desktop.Window;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// Where the pause menu's panel, title and rows are on a screen of a given size (pixels, y down): a panel in
/// the middle, sized for the shorter way of the screen so it fits upright and landscape windows alike. The
/// sound row holds a volume bar and a mute box. Drawing and clicks both read this one layout.
/// </summary>
internal sealed class PauseMenuLayout
{
    /// <summary>The layout is drawn at this size on the default 540 × 960 window and scaled from it.</summary>
    private const float BaseSide = 540f;

    private const float PanelWidth = 420f;
    private const float TitleHeight = 110f;
    private const float RowHeight = 74f;
    private const float RowGap = 12f;
    private const float Margin = 28f;

    /// <summary>The line under the rows that says the game's version.</summary>
    private const float VersionHeight = 30f;

    private PauseMenuLayout(int width, int height)
    {
        Width = width;
        Height = height;
        Unit = MathF.Min(width, height * 9f / 16f) / BaseSide;
        int rows = PauseMenu.Items.Length;
        float panelHeight = TitleHeight + rows * RowHeight + (rows - 1) * RowGap + VersionHeight + Margin;
        Panel = Centred(width / 2f, height / 2f, PanelWidth * Unit, panelHeight * Unit);
        Title = new Rectangle(Panel.X, Panel.Y, Panel.Width, TitleHeight * Unit);
        Rows = new Rectangle[rows];
        for (int i = 0; i < rows; i++)
        {
            float top = Panel.Y + (TitleHeight + i * (RowHeight + RowGap)) * Unit;
            Rows[i] = new Rectangle(Panel.X + Margin * Unit, top, Panel.Width - 2f * Margin * Unit, RowHeight * Unit);
        }
        Version = new Rectangle(Panel.X, Rows[^1].Y + Rows[^1].Height + Margin * 0.3f * Unit, Panel.Width, VersionHeight * Unit);
        var sound = Rows[(int)PauseMenu.Item.Sound];
        Bar = new Rectangle(sound.X + sound.Width * 0.38f, sound.Y + sound.Height * 0.4f, sound.Width * 0.36f, sound.Height * 0.2f);
        MuteBox = new Rectangle(sound.X + sound.Width * 0.8f, sound.Y + sound.Height * 0.18f, sound.Width * 0.17f, sound.Height * 0.64f);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per unit of the base layout.</summary>
    public float Unit { get; }

    public Rectangle Panel { get; }

    public Rectangle Title { get; }

    /// <summary>One row per menu item, in the menu's order.</summary>
    public Rectangle[] Rows { get; }

    /// <summary>The volume bar on the sound row: its left end is silence, its right end full volume.</summary>
    public Rectangle Bar { get; }

    public Rectangle MuteBox { get; }

    /// <summary>The game's version, small under the rows.</summary>
    public Rectangle Version { get; }

    /// <summary>The layout for this screen: the last one again while the size stays.</summary>
    public static PauseMenuLayout For(PauseMenuLayout? last, int width, int height) =>
        last is not null && last.Width == width && last.Height == height ? last : new PauseMenuLayout(width, height);

    /// <summary>
    /// The row under a point, and on the sound row where along the volume bar it is (0..1; none off the bar).
    /// The bar reaches the whole row's height and a little past its ends, so a click at either end sets silence or full.
    /// </summary>
    public (PauseMenu.Item item, float? volumeAt)? Hit(Vector2 point)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            if (point.X < row.X || point.X > row.X + row.Width || point.Y < row.Y || point.Y > row.Y + row.Height)
                continue;
            var item = PauseMenu.Items[i];
            if (item != PauseMenu.Item.Sound)
                return (item, null);
            float slack = Bar.Height;
            if (point.X >= Bar.X - slack && point.X <= Bar.X + Bar.Width + slack)
                return (item, Math.Clamp((point.X - Bar.X) / Bar.Width, 0f, 1f));
            return (item, null);
        }
        return null;
    }

    private static Rectangle Centred(float x, float y, float width, float height) => new(x - width / 2f, y - height / 2f, width, height);
}
