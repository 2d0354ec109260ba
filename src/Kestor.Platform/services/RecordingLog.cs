/*
 * Puts the calls of all three levels into one list, so their relative order is kept.
 */
namespace Kestor.Platform.Services;

/// <summary>Keeps every log line in memory, for tests.</summary>
public sealed class RecordingLog : ILog
{
    public readonly record struct Line(LogLevel Level, string Message);

    public List<Line> Lines { get; } = [];

    public void Info(string message) => Lines.Add(new Line(LogLevel.Info, message));

    public void Warning(string message) => Lines.Add(new Line(LogLevel.Warning, message));

    public void Error(string message) => Lines.Add(new Line(LogLevel.Error, message));

    /// <summary>
    /// Record equality compares the level and the whole message, case included: "disk" does not
    /// match "disk full".
    /// </summary>
    public bool Contains(LogLevel level, string message) => Lines.Contains(new Line(level, message));
}
