using System.Numerics;

namespace Kestor.Platform;

/// <summary>
/// The primary pointer (left mouse button or first touch): pressed or released this frame, held,
/// and its position in pixels with y growing upwards. The host feeds it; a frame sees what was fed before it.
/// </summary>
public sealed class Pointer
{
    private bool fedHeld;
    private bool latchedPress;
    private bool latchedRelease;
    private Vector2 fedPosition;

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    public bool Held { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>The host's latest reading; a press and release between two frames both count.</summary>
    public void Feed(bool held, Vector2 position)
    {
        if (held && !fedHeld)
            latchedPress = true;
        if (!held && fedHeld)
            latchedRelease = true;
        fedHeld = held;
        fedPosition = position;
    }

    internal void BeginFrame()
    {
        Pressed = latchedPress;
        Released = latchedRelease;
        Held = fedHeld || latchedPress && !latchedRelease;
        Position = fedPosition;
        latchedPress = false;
        latchedRelease = false;
    }
}
