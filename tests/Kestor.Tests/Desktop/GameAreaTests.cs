using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1536, 2048, 0, 0, 1536, 2048)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1000, 600, 331, 0, 338, 600)]
    public void An_upright_window_is_filled_and_a_wide_one_shows_an_upright_picture_between_bars(
        int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal((x, y, width, height), GameArea.Within(windowWidth, windowHeight));
    }
}
