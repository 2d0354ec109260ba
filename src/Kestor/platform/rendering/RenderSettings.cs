namespace Kestor.Platform;

/// <summary>Scene-wide drawing settings: fog, sky and light.</summary>
public sealed class RenderSettings
{
    public Rgba FogColor { get; set; } = new(0.62f, 0.84f, 0.98f);

    /// <summary>Distance from the camera at which fog starts and where it hides everything.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 140f;

    public Rgba SkyColor { get; set; } = new(0.55f, 0.80f, 0.98f);

    /// <summary>Direction the sunlight travels in, in world space.</summary>
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.35f, -1f, 0.45f));

    public Rgba AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);
}
