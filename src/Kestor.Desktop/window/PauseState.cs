namespace Kestor.Desktop.Window;

/// <summary>
/// Whether the game stands still: Esc toggles it, losing focus (or minimising) pauses, and a click
/// while paused resumes without that click reaching the game.
/// </summary>
internal sealed class PauseState(bool focused)
{
    private bool wasFocused = focused;

    public bool Paused { get; private set; }

    /// <summary>True from a resuming click until the pointer is let go: the game must not see it held.</summary>
    public bool SwallowPointer { get; private set; }

    /// <summary>One frame's keys and window state.</summary>
    public void Update(bool escapePressed, bool focused, bool pointerPressed)
    {
        if (wasFocused && !focused)
            Paused = true;
        wasFocused = focused;
        if (escapePressed)
        {
            Paused = !Paused;
        }
        else if (Paused && pointerPressed)
        {
            Paused = false;
            SwallowPointer = true;
        }
    }

    /// <summary>The pointer as the game should see it: held is dropped until a resuming click is let go.</summary>
    public bool Held(bool held)
    {
        if (!SwallowPointer)
            return held;
        if (!held)
            SwallowPointer = false;
        return false;
    }
}
