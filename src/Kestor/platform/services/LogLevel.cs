/*
 * Tells RecordingLog's lines apart by the ILog method that received them.
 */
namespace Kestor.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
