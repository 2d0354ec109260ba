namespace Kestor.Desktop.Window;

/// <summary>
/// Whether the game stands still: the menu key (Esc, or the pad's Start) opens and closes the pause menu,
/// losing focus (or minimising) pauses, and after a resume the pointer stays let go until every hand that
/// held it is off, so the key or click that resumed never reaches the game.
/// </summary>
internal sealed class PauseState(bool focused)
{
    private bool wasFocused = focused;

    public bool Paused { get; private set; }

    /// <summary>True from a resume until the pointer is let go: the game must not see it held.</summary>
    public bool SwallowPointer { get; private set; }

    /// <summary>One frame's menu key and window state; true when this frame paused the game.</summary>
    public bool Update(bool togglePressed, bool focused)
    {
        bool wasPaused = Paused;
        if (wasFocused && !focused)
            Paused = true;
        wasFocused = focused;
        if (togglePressed)
        {
            if (Paused)
                Resume();
            else
                Paused = true;
        }
        return Paused && !wasPaused;
    }

    public void Resume()
    {
        Paused = false;
        SwallowPointer = true;
    }

    /// <summary>The pointer as the game should see it: held is dropped until the resuming press is let go.</summary>
    public bool Held(bool held)
    {
        if (!SwallowPointer)
            return held;
        if (!held)
            SwallowPointer = false;
        return false;
    }
}
