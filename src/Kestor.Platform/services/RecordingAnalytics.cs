/*
 * Appends events to a list in the order sent, whether or not Initialize has run.
 */
namespace Kestor.Platform.Services;

/// <summary>Keeps every analytics event in memory, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = [];

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Shows repeated initialisation, which IsInitialized alone cannot, since it just stays true.
    /// </summary>
    public int InitializeCalls { get; private set; }

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public void Send(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);
}
