namespace Kestor.Desktop.Input;

/// <summary>
/// The left button's presses and releases as they happened, in order, between two frames. A click whose
/// press and release both fall between two frames (a touchpad's tap, a quick click) never shows in the
/// button's state once a frame; replayed from here, every press counts once.
/// </summary>
internal sealed class PointerEvents
{
    private readonly List<bool> pending = [];

    /// <summary>Whether the button is down after the last event.</summary>
    public bool Held { get; private set; }

    /// <summary>Whether a press came since the last frame.</summary>
    public bool Pressed => pending.Contains(true);

    /// <summary>A press; one while the button is already down (a second device) adds nothing.</summary>
    public void Press()
    {
        if (Held)
            return;
        pending.Add(true);
        Held = true;
    }

    /// <summary>A release; one without a press seen (it began outside the window) adds nothing.</summary>
    public void Release()
    {
        if (!Held)
            return;
        pending.Add(false);
        Held = false;
    }

    /// <summary>The events since the last frame in order: true a press, false a release.</summary>
    public IReadOnlyList<bool> Events => pending;

    /// <summary>Done with this frame's events: the game saw them, or was paused and must not.</summary>
    public void Drop() => pending.Clear();
}
