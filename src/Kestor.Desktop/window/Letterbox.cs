using System.Numerics;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// The game area in the window, and the bars beside it where the window is wider than the game is shown: there
/// the game is drawn into a picture of the area's size, then copied between the bars.
/// </summary>
internal sealed class Letterbox : IDisposable
{
    /// <summary>The bars beside the game in a wide window: a deep night blue.</summary>
    private static readonly Color BarColor = new(16, 20, 38, 255);

    private RenderTexture2D picture;

    /// <summary>Where in the window the game is drawn, and its size.</summary>
    public (int x, int y, int width, int height) Area { get; private set; }

    /// <summary>The area's top-left corner in the window.</summary>
    public Vector2 Corner => new(Area.x, Area.y);

    /// <summary>True when the game area is not the whole window: the game is drawn into its picture, not the screen.</summary>
    public bool Boxed => Area.width != Raylib.GetScreenWidth() || Area.height != Raylib.GetScreenHeight();

    /// <summary>Fits the game area to a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void Fit(int width, int height) => Area = GameArea.Within(width, height);

    /// <summary>The picture of the game area to draw into, made again when the window's size changes it.</summary>
    public RenderTexture2D Picture()
    {
        if (picture.Id == 0 || picture.Texture.Width != Area.width || picture.Texture.Height != Area.height)
        {
            if (picture.Id != 0)
                Raylib.UnloadRenderTexture(picture);
            picture = Raylib.LoadRenderTexture(Area.width, Area.height);
        }
        return picture;
    }

    /// <summary>The game's picture between the bars; copied as it is, since the overlay left its alpha uneven.</summary>
    public void DrawPicture()
    {
        Raylib.ClearBackground(BarColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
        var target = new Rectangle(Area.x, Area.y, Area.width, Area.height);
        Raylib.DrawTexturePro(picture.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (picture.Id != 0)
            Raylib.UnloadRenderTexture(picture);
        picture = default;
    }
}
