namespace Kestor.Desktop.Window;

/// <summary>
/// The frames a second the window is held to, and whether it waits for vsync, for the player's choice: a paused
/// or unfocused game draws at most <see cref="IdleFps"/>, and "display" is capped at the refresh rate only where
/// vsync was seen not to hold (a cap beside a working vsync drifts against it and drops frames).
/// </summary>
internal static class FrameCap
{
    /// <summary>Frames a second while paused or in the background: the menu still answers at once.</summary>
    public const int IdleFps = 30;

    /// <summary>The refresh rate taken where the display does not say its own.</summary>
    public const int FallbackRefresh = 60;

    /// <summary>The cap in frames a second (0: none) and whether vsync is asked for.</summary>
    public static (int fps, bool vsync) For(FrameRate rate, int refreshRate, bool vsyncHonoured, bool idle)
    {
        int refresh = refreshRate > 0 ? refreshRate : FallbackRefresh;
        int cap = rate switch
        {
            FrameRate.Thirty => 30,
            FrameRate.Sixty => 60,
            FrameRate.Display => vsyncHonoured ? 0 : refresh,
            _ => 0,
        };
        if (idle)
            cap = cap == 0 ? IdleFps : Math.Min(cap, IdleFps);
        return (cap, rate != FrameRate.Unlimited);
    }
}
