namespace Kestor.Desktop.Window;

/// <summary>
/// Turns the window's uneven frame times into whole game steps: real time piles up and is paid out one step at a
/// time, so the game plays the same at any drawing speed. A stall pays out a few steps at most and forgets the
/// rest, so one slow frame does not make the next ones slower still.
/// </summary>
internal sealed class FixedStepClock(double step = GameSession.HeadlessStep, int maxSteps = FixedStepClock.DefaultMaxSteps)
{
    /// <summary>Steps one drawn frame may take: a twelfth of a second of game at 60 steps a second.</summary>
    public const int DefaultMaxSteps = 5;

    private double owed;

    public double Step { get; } = step;

    public int MaxSteps { get; } = maxSteps;

    /// <summary>How far the picture is from the last step towards the next one, 0 to 1.</summary>
    public float Blend => (float)(owed / Step);

    /// <summary>Steps dropped by the stall limit since the start.</summary>
    public long Dropped { get; private set; }

    /// <summary>The steps <paramref name="seconds"/> of real time more pay for; the part of a step left over waits for the next frame.</summary>
    public int Advance(double seconds)
    {
        owed += Math.Max(0.0, seconds);
        // The tiny slack keeps a frame of exactly one step from falling short by a rounding error.
        int steps = (int)Math.Floor(owed / Step + 1e-9);
        owed = Math.Max(0.0, owed - steps * Step);
        if (steps <= MaxSteps)
            return steps;
        Dropped += steps - MaxSteps;
        owed = 0.0;
        return MaxSteps;
    }

    /// <summary>Forgets the time owed: after a pause the game takes up where it stood.</summary>
    public void Reset() => owed = 0.0;
}
