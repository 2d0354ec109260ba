namespace Kestor.Desktop.Window;

/// <summary>
/// The part of the window the game is drawn in. The game is laid out for a phone held upright: a window
/// wider than a portrait tablet (a landscape window, a full-screen monitor) shows it as a centred
/// upright picture between bars, so its overlay and camera framing stay as designed.
/// </summary>
internal static class GameArea
{
    /// <summary>Widest width-to-height ratio the game fills; 3:4 is an upright tablet.</summary>
    public const float WidestAspect = 3f / 4f;

    /// <summary>Ratio of the upright picture shown in a wider window: the default window's 540 × 960.</summary>
    public const float PillarboxAspect = 9f / 16f;

    public static (int x, int y, int width, int height) Within(int windowWidth, int windowHeight)
    {
        if (windowHeight <= 0 || (float)windowWidth / windowHeight <= WidestAspect)
            return (0, 0, windowWidth, windowHeight);
        int width = Math.Max(1, (int)MathF.Round(windowHeight * PillarboxAspect));
        return ((windowWidth - width) / 2, 0, width, windowHeight);
    }
}
