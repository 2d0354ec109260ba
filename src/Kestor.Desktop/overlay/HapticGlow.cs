using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// The desktop has no vibration motor: a haptic pulse shows as a short glow along the screen's edges,
/// stronger and longer for a heavy pulse, golden for a success.
/// </summary>
internal sealed class HapticGlow(RecordingHaptics haptics)
{
    /// <summary>Thickness of the glow as a fraction of the screen's shorter side.</summary>
    private const float Thickness = 0.035f;

    private Rgba color;
    private float duration;
    private float left;

    /// <summary>Takes the pulses given since the last frame; the strongest one shows.</summary>
    public void Observe()
    {
        var pulses = haptics.Pulses;
        for (int i = 0; i < pulses.Count; i++)
        {
            var (c, d) = pulses[i] switch
            {
                HapticPulse.Heavy => (new Rgba(1f, 0.45f, 0.3f, 0.75f), 0.3f),
                HapticPulse.Success => (new Rgba(1f, 0.85f, 0.3f, 0.8f), 0.45f),
                _ => (new Rgba(1f, 1f, 1f, 0.55f), 0.18f),
            };
            if (d >= left)
            {
                color = c;
                duration = d;
                left = d;
            }
        }
        pulses.Clear();
    }

    public void Draw(float realDeltaTime, int width, int height)
    {
        if (left <= 0f)
            return;
        float strength = left / duration;
        left -= realDeltaTime;
        int t = Math.Max(2, (int)(Math.Min(width, height) * Thickness));
        var edge = color.WithAlpha(color.a * strength).ToRaylib();
        var clear = color.WithAlpha(0f).ToRaylib();
        Raylib.DrawRectangleGradientV(0, 0, width, t, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - t, width, t, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, t, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - t, 0, t, height, clear, edge);
    }
}
