/*
 * Grades log lines; FileLog keeps Info off the console unless verbose or unwritable to the file.
 */
namespace Kestor.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
