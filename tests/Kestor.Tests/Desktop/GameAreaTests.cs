/*
 * Checks that GameArea.Within hands back the whole window up to a width of 7/3 of the height and
 * centres the picture beyond that: 1080 × 7/3 = 2520, leaving (2560 − 2520) / 2 = 20 at the left.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1536, 2048, 0, 0, 1536, 2048)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(2560, 1080, 20, 0, 2520, 1080)]
    [InlineData(3840, 1080, 660, 0, 2520, 1080)]
    public void A_window_is_filled_upright_or_landscape_and_an_ultra_wide_one_shows_the_widest_picture_between_bars(
        int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal((x, y, width, height), GameArea.Within(windowWidth, windowHeight));
    }
}
