using Raylib_cs;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The font every text is drawn with: a bold DejaVu face where the machine has one, raylib's built-in
/// font otherwise. Loaded large and mipmapped, so it stays crisp when drawn small.
/// </summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; texts are scaled from it.</summary>
    public const int BaseSize = 96;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private readonly bool owned;

    public GameFont()
    {
        Font = Raylib.GetFontDefault();
        int[] codepoints = Codepoints();
        foreach (string path in Candidates)
        {
            if (!File.Exists(path))
                continue;
            var loaded = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(loaded))
                continue;
            var texture = loaded.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            loaded.Texture = texture;
            Font = loaded;
            owned = true;
            Source = path;
            break;
        }
    }

    public Font Font { get; }

    /// <summary>The font file in use, or none for raylib's built-in font.</summary>
    public string? Source { get; }

    /// <summary>Gap between letters as a fraction of the text's height.</summary>
    public float Spacing => owned ? 0.02f : 0.1f;

    public void Dispose()
    {
        if (owned)
            Raylib.UnloadFont(Font);
    }

    /// <summary>Printable Latin-1: enough for the game's texts and numbers (and a multiplication sign).</summary>
    private static int[] Codepoints()
    {
        var points = new List<int>();
        for (int c = 32; c < 127; c++)
            points.Add(c);
        for (int c = 160; c < 256; c++)
            points.Add(c);
        points.Add(0x2026);
        points.Add(0x2022);
        return [.. points];
    }
}
