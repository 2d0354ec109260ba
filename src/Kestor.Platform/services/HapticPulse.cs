/*
 * Names the pulses that callers hand to IHaptics.Pulse; RecordingHaptics stores them in order.
 */
namespace Kestor.Platform.Services;

public enum HapticPulse
{
    Medium,
    Heavy,
    Success,
}
