/*
 * Names three stages of progression, numbered from zero, so an unset value is Start.
 */
namespace Kestor.Platform;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
