/*
 * Checks how DisplayCheck.Problem judges the two display settings: it returns a reason when no
 * window can open, or null along with an open hold on the display.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public class DisplayCheckTests
{
    /// <summary>An X display number nothing here listens on.</summary>
    public const string Silent = ":4711";

    /// <summary>
    /// Null and empty both count as unset. Wayland is mentioned only when DISPLAY is unset;
    /// otherwise the silent X display is the one named.
    /// </summary>
    [Theory]
    [InlineData(null, null, "there is no display")]
    [InlineData("", "", "there is no display")]
    [InlineData(null, "wayland-0", "there is no X display (DISPLAY is not set; the Wayland display wayland-0 needs XWayland)")]
    [InlineData(Silent, null, "the display :4711 does not answer")]
    [InlineData("unix:4711", "wayland-0", "the display unix:4711 does not answer")]
    public void A_display_that_cannot_take_a_window_is_named_with_the_reason(string? display, string? wayland, string problem)
    {
        Assert.Equal(problem, DisplayCheck.Problem(display, wayland, out var held));
        Assert.Null(held);
    }

    [VirtualDisplayFact]
    public void A_display_that_answers_is_held_open_until_the_window_is_up()
    {
        using var server = new VirtualDisplay();

        Assert.Null(DisplayCheck.Problem(server.Name, null, out var held));

        Assert.NotNull(held);
        // The caller owns the hold and must dispose it.
        held.Dispose();
    }
}
