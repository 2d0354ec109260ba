namespace Kestor.Platform.Services;

/// <summary>
/// Keeps the pulses given while enabled. Tests read them; the desktop host, which has no motor,
/// takes the latest one to flash the screen edge.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool Enabled { get; set; }

    public List<HapticPulse> Pulses { get; } = [];

    public void Pulse(HapticPulse pulse)
    {
        if (Enabled)
            Pulses.Add(pulse);
    }
}
