/*
 * Kinds of pulse a caller passes to IHaptics.Pulse; an unset value is Medium.
 */
namespace Kestor.Platform;

public enum HapticPulse
{
    Medium,
    Heavy,
    Success,
}
