namespace Kestor.Platform.Services;

/// <summary>Haptic feedback: a global enable flag and three pulses.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }

    void Pulse(HapticPulse pulse);
}
