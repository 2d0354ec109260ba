namespace Kestor.Platform.Services;

/// <summary>The analytics service: progression, design and error events.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    void Send(AnalyticsEvent analyticsEvent);
}
