using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public class MonitorFitTests
{
    private static readonly (int x, int y, int width, int height) Screen = (0, 0, 1280, 1024);

    [Theory]
    // A window that fits stays where it was remembered.
    [InlineData(540, 960, 100, 20, 540, 960, 100, 20)]
    // Larger than the screen: shrunk to it, and on it.
    [InlineData(16384, 16384, 100000, 100000, 1280, 1024, 0, 0)]
    // Remembered off the right-hand edge: moved back on, whole.
    [InlineData(1280, 720, 370, 0, 1280, 720, 0, 0)]
    [InlineData(540, 960, 100000, -100000, 540, 960, 740, 0)]
    [InlineData(540, 960, -3000, 40, 540, 960, 0, 40)]
    public void A_remembered_window_is_fitted_to_its_monitor(int width, int height, int x, int y, int fitWidth, int fitHeight, int fitX, int fitY)
    {
        Assert.Equal((fitWidth, fitHeight, fitX, fitY), MonitorFit.Fit(width, height, x, y, Screen));
    }

    [Fact]
    public void Without_a_remembered_place_the_window_is_centred_on_its_monitor_even_a_second_one()
    {
        Assert.Equal((540, 960, 370, 32), MonitorFit.Fit(540, 960, null, null, Screen));
        Assert.Equal((540, 960, 1280 + 690, 60), MonitorFit.Fit(540, 960, null, null, (1280, 0, 1920, 1080)));
        Assert.Equal((540, 960, 1280, 0), MonitorFit.Fit(540, 960, 0, 0, (1280, 0, 1920, 1080)));
    }
}
