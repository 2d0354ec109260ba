using Kestor.Platform.Services;

namespace Kestor.Autoplay;

/// <summary>
/// Passes every analytics event on and notes how the level ended: the progression event of a win
/// carries the final score, a failure has none.
/// </summary>
public sealed class OutcomeRecorder(IAnalytics inner) : IAnalytics
{
    /// <summary>True once the level was won or lost.</summary>
    public bool Decided { get; private set; }

    public bool Won { get; private set; }

    /// <summary>The final score of a won level.</summary>
    public int Score { get; private set; }

    public bool IsInitialized => inner.IsInitialized;

    public void Initialize() => inner.Initialize();

    public void Send(AnalyticsEvent analyticsEvent)
    {
        inner.Send(analyticsEvent);
        if (Decided || analyticsEvent is not AnalyticsEvent.Progression progression)
            return;
        if (progression.Status == ProgressionStatus.Complete)
        {
            Decided = true;
            Won = true;
            Score = progression.Value ?? 0;
        }
        else if (progression.Status == ProgressionStatus.Fail)
        {
            Decided = true;
        }
    }
}
