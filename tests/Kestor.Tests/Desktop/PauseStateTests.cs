using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class PauseStateTests
{
    [Theory]
    // Frames as "keys": e = Esc pressed, u = unfocused, c = click; the expected pause after each frame.
    [InlineData(true, "e,-,e", "P,P,-")]
    [InlineData(true, "u,-,-,c,-", "P,P,P,-,-")]
    [InlineData(true, "u,e", "P,-")]
    [InlineData(false, "-,-,c", "-,-,-")]
    [InlineData(false, "u,u,-,u", "-,-,-,P")]
    [InlineData(true, "c,e,c", "-,P,-")]
    public void Esc_toggles_focus_loss_pauses_and_a_click_resumes(bool focusedAtStart, string frames, string expected)
    {
        var pause = new PauseState(focusedAtStart);
        var seen = new List<string>();
        foreach (string keys in frames.Split(','))
        {
            pause.Update(escapePressed: keys.Contains('e'), focused: !keys.Contains('u'), pointerPressed: keys.Contains('c'));
            seen.Add(pause.Paused ? "P" : "-");
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void The_click_that_resumes_never_reaches_the_game_until_it_is_let_go()
    {
        var pause = new PauseState(focused: true);
        pause.Update(escapePressed: true, focused: true, pointerPressed: false);
        pause.Update(escapePressed: false, focused: true, pointerPressed: true);

        Assert.False(pause.Paused);
        Assert.False(pause.Held(true));
        Assert.False(pause.Held(true));
        Assert.False(pause.Held(false));
        Assert.True(pause.Held(true));
    }
}
