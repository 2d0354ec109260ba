/*
 * Tests PauseState, which decides frame by frame whether the game is paused. Update takes the menu
 * key and the window's focus and returns whether this frame began a pause, Resume ends one, and
 * Held filters the pointer's pressed state before it reaches the game.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class PauseStateTests
{
    /// <summary>
    /// A window that starts unfocused does not pause until it has had focus and lost it, as
    /// "u,u,-,u" shows. Regaining focus does not resume.
    /// </summary>
    [Theory]
    // Frames as "keys": e = the menu key pressed, u = unfocused, r = Resume chosen; the expected pause after each frame.
    [InlineData(true, "e,-,e", "P,P,-")]
    [InlineData(true, "u,-,-,r,-", "P,P,P,-,-")]
    [InlineData(true, "u,e", "P,-")]
    [InlineData(false, "-,-,-", "-,-,-")]
    [InlineData(false, "u,u,-,u", "-,-,-,P")]
    [InlineData(true, "e,u,-,e", "P,P,P,-")]
    public void The_menu_key_toggles_and_focus_loss_pauses(bool focusedAtStart, string frames, string expected)
    {
        var pause = new PauseState(focusedAtStart);
        var seen = new List<string>();
        foreach (string keys in frames.Split(','))
        {
            pause.Update(togglePressed: keys.Contains('e'), focused: !keys.Contains('u'));
            if (keys.Contains('r'))
                pause.Resume();
            seen.Add(pause.Paused ? "P" : "-");
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void Only_the_frame_that_pauses_says_so_so_the_menu_opens_once()
    {
        var pause = new PauseState(focused: true);

        Assert.True(pause.Update(togglePressed: true, focused: true));
        // Losing focus while already paused is no new pause.
        Assert.False(pause.Update(togglePressed: false, focused: false));
    }

    [Fact]
    public void The_press_that_resumes_never_reaches_the_game_until_it_is_let_go()
    {
        var pause = new PauseState(focused: true);
        pause.Update(togglePressed: true, focused: true);
        pause.Resume();

        Assert.False(pause.Paused);
        // The press stays hidden until Held has seen a release; the next press then goes through.
        Assert.False(pause.Held(true));
        Assert.False(pause.Held(true));
        Assert.False(pause.Held(false));
        Assert.True(pause.Held(true));
    }
}
