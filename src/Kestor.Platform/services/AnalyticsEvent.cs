namespace Kestor.Platform.Services;

/// <summary>One analytics event: a progression, a design or an error event.</summary>
public abstract record AnalyticsEvent
{
    public sealed record Progression(ProgressionStatus Status, string Name, int? Value) : AnalyticsEvent;

    public sealed record Design(string Name, float Value) : AnalyticsEvent;

    public sealed record Error(ErrorSeverity Severity, string Text) : AnalyticsEvent;
}
