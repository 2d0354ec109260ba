/*
 * Tells a progression's stages apart; JsonLinesAnalytics writes the member name, so renaming
 * changes its output.
 */
namespace Kestor.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
