namespace Kestor.Platform;

/// <summary>
/// The clocks of the frame: one value each for the whole frame, advanced once at its start.
/// The game clock and the frame duration are scaled by <see cref="TimeScale"/>.
/// </summary>
public sealed class GameTime
{
    private double now;
    private double levelStart;

    /// <summary>Seconds since launch on the game clock, scaled by the time scale.</summary>
    public float Now => (float)now;

    /// <summary>Duration of this frame in seconds, scaled by the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of this frame in real seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds on the game clock since the last scene finished loading.</summary>
    public float LevelTime => (float)(now - levelStart);

    internal double PreciseNow => now;

    internal void Advance(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        now += DeltaTime;
    }

    internal void MarkSceneLoaded() => levelStart = now;
}
