namespace Kestor.Desktop.Window;

/// <summary>
/// The part of the window the game is drawn in: all of it, upright or landscape (the camera rig frames
/// the road for the window's aspect and the overlay spreads to its sides), up to an ultra-wide window,
/// which shows the game as a centred picture of the widest shape between bars.
/// </summary>
internal static class GameArea
{
    /// <summary>Widest width-to-height ratio the game fills: past 21:9 the road is a thin band across the window.</summary>
    public const float WidestAspect = 21f / 9f;

    public static (int x, int y, int width, int height) Within(int windowWidth, int windowHeight)
    {
        if (windowHeight <= 0 || (float)windowWidth / windowHeight <= WidestAspect)
            return (0, 0, windowWidth, windowHeight);
        int width = Math.Max(1, (int)MathF.Round(windowHeight * WidestAspect));
        return ((windowWidth - width) / 2, 0, width, windowHeight);
    }
}
