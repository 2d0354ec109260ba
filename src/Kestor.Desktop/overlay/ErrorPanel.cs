using System.Numerics;
using Kestor.Desktop.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// The panel over the game while a saved level file is refused: what was not reloaded, then each error as the lint
/// prints it, wrapped to the panel's width; what does not fit is counted at its foot.
/// </summary>
internal sealed class ErrorPanel(GameFont font)
{
    private static readonly Color PanelColor = new(40, 8, 12, 225);
    private static readonly Color TitleInk = new(255, 200, 80, 255);
    private static readonly Color Ink = new(255, 236, 236, 255);

    /// <summary>Smallest type the panel shrinks to, in pixels.</summary>
    private const float MinSize = 9f;

    /// <summary>Share of the game's height the panel may cover.</summary>
    private const float MaxShare = 0.6f;

    public void Draw(string fileName, IReadOnlyList<string> errors, int width, int height)
    {
        if (errors.Count == 0)
            return;
        // Smaller type before anything is left out: the designer should see every error.
        float size = Math.Clamp(width / 34f, MinSize, 22f);
        var lines = Lines(fileName, errors, width, size);
        while (size > MinSize && Height(lines.Count, size) > height * MaxShare)
            lines = Lines(fileName, errors, width, --size);
        float spacing = font.Spacing * size;
        float margin = size * 0.8f;
        float lineHeight = size * 1.2f;
        int fits = Math.Max(1, (int)((height * MaxShare - 2f * margin) / lineHeight));
        int shown = Math.Min(lines.Count, fits);
        float panelHeight = Height(shown, size);
        Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(panelHeight), PanelColor);
        for (int i = 0; i < shown; i++)
        {
            var (text, title) = lines[i];
            if (i == shown - 1 && shown < lines.Count)
                (text, title) = ($"... and {lines.Count - shown + 1} more lines: see the log", true);
            var at = new Vector2(margin, margin + i * lineHeight);
            Raylib.DrawTextEx(font.Font, text, at, size, spacing, title ? TitleInk : Ink);
        }
    }

    /// <summary>Height of a panel of this many lines.</summary>
    private static float Height(int lines, float size) => lines * size * 1.2f + 2f * size * 0.8f;

    private List<(string text, bool title)> Lines(string fileName, IReadOnlyList<string> errors, int width, float size)
    {
        float spacing = font.Spacing * size;
        float textWidth = width - 2f * size * 0.8f;
        var lines = new List<(string text, bool title)>();
        foreach (string line in Wrap($"{fileName} not reloaded: {errors.Count} problem{(errors.Count == 1 ? "" : "s")}; the last sound version plays", textWidth, size, spacing))
            lines.Add((line, true));
        foreach (string error in errors)
        {
            foreach (string line in Wrap("- " + error, textWidth, size, spacing))
                lines.Add((line, false));
        }
        return lines;
    }

    /// <summary>The text broken at spaces into lines no wider than <paramref name="width"/>; a word wider than that gets a line of its own.</summary>
    private List<string> Wrap(string text, float width, float size, float spacing)
    {
        var lines = new List<string>();
        string current = "";
        foreach (string word in text.Split(' '))
        {
            string tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(font.Font, tried, size, spacing).X > width)
            {
                lines.Add(current);
                current = "  " + word;
            }
            else
                current = tried;
        }
        lines.Add(current);
        return lines;
    }
}
