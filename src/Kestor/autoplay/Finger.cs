using System.Numerics;
using Kestor.Platform;

namespace Kestor.Autoplay;

/// <summary>
/// The bot's finger on the screen: put down, dragged and lifted through the same pointer the player's own
/// finger feeds, and kept on the screen (it lifts and comes down in the middle again when a drag would leave it).
/// </summary>
public sealed class Finger(Pointer pointer, ScreenInfo screen)
{
    /// <summary>Most pixels the finger moves in one frame: a quick swipe, not a jump.</summary>
    public const float MostPixelsPerFrame = 60f;

    private Vector2 position;

    public bool Down { get; private set; }

    /// <summary>Game-clock time at which the finger last came down.</summary>
    public float DownSince { get; private set; }

    private Vector2 Middle => new(screen.Width * 0.5f, screen.Height * 0.5f);

    /// <summary>Keeps the finger down (putting it down first if it is up) and drags it by up to this many pixels.</summary>
    public void Drag(Vector2 pixels, float now)
    {
        if (!Down)
        {
            Press(now);
            return;
        }
        var step = Vector2.Clamp(pixels, new Vector2(-MostPixelsPerFrame), new Vector2(MostPixelsPerFrame));
        var next = position + step;
        if (next.X < 0f || next.Y < 0f || next.X > screen.Width || next.Y > screen.Height)
        {
            Lift();
            return;
        }
        position = next;
        pointer.Feed(true, position);
    }

    public void Lift()
    {
        Down = false;
        pointer.Feed(false, position);
    }

    /// <summary>Puts the finger down in the middle of the screen.</summary>
    public void Press(float now)
    {
        position = Middle;
        Down = true;
        DownSince = now;
        pointer.Feed(true, position);
    }
}
