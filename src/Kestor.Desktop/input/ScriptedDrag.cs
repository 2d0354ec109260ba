using System.Numerics;

namespace Kestor.Desktop.Input;

/// <summary>
/// A pointer that plays by itself: it holds the crowd running, sweeps it across the road and up and
/// down, and lets go briefly every few seconds (which also answers a "tap to go on" message).
/// Used by the rendering check and for watching a crowd without a hand on the mouse.
/// </summary>
internal static class ScriptedDrag
{
    /// <summary>Seconds before the first press: the splash and the level's start are over by then.</summary>
    public const float FirstPress = 3.5f;

    /// <summary>Seconds of one hold-and-release cycle, and how long the release lasts.</summary>
    public const float Cycle = 7f;
    public const float Released = 0.4f;

    /// <summary>Whether the pointer is down, and where (pixels, y up), at this many seconds since launch.</summary>
    public static (bool held, Vector2 position) At(float seconds, int width, int height)
    {
        float t = seconds - FirstPress;
        float x = width * (0.5f + 0.3f * MathF.Sin(t * 1.3f));
        float y = height * (0.35f + 0.2f * MathF.Sin(t * 0.45f));
        if (t < 0f)
            return (false, new Vector2(width * 0.5f, height * 0.35f));
        bool held = t % Cycle < Cycle - Released;
        return (held, new Vector2(x, y));
    }
}
