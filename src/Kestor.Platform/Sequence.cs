/*
 * Steps an iterator whose yielded waits decide when it goes on. The first Step runs at once; later
 * ones pass through ReadyToResume, which checks the frame and game clock against what the last
 * yield recorded. It ends when the iterator finishes or throws, or on Stop.
 */
namespace Kestor.Platform;

/// <summary>A running timed sequence: an iterator owned by a component.</summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait?> routine;
    private Wait? waiting;
    private double resumeAt;
    private int startedFrame;

    internal Sequence(Component owner, IEnumerator<Wait?> routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Component Owner { get; }

    /// <summary>False once the sequence has finished or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal void Stop() => IsRunning = false;

    /// <summary>Runs steps until one waits for something not yet there.</summary>
    internal void Step(GameTime time, bool firstCall)
    {
        if (!IsRunning)
            return;
        if (!firstCall && !ReadyToResume(time))
            return;
        while (IsRunning)
        {
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                IsRunning = false;
                Owner.Engine.FaultHandler(Owner, e);
                return;
            }
            if (!more)
            {
                IsRunning = false;
                return;
            }
            waiting = routine.Current;
            startedFrame = time.FrameCount;
            if (waiting is { IsSeconds: true })
                resumeAt = time.PreciseNow + waiting.SecondsToWait;
            // A condition that already holds lets the loop go on within this frame; null and timed
            // waits end the step, even one of 0 seconds.
            if (waiting is null || waiting.IsSeconds || !waiting.IsSatisfied())
                return;
        }
    }

    private bool ReadyToResume(GameTime time)
    {
        // A null yielded in frame 10 resumes in frame 11 at the earliest.
        if (time.FrameCount == startedFrame)
            return false;
        if (waiting is null)
            return true;
        // The small tolerance keeps rounding in the summed clock from costing an extra frame.
        if (waiting.IsSeconds)
            return time.PreciseNow >= resumeAt - 1e-6;
        return waiting.IsSatisfied();
    }
}
